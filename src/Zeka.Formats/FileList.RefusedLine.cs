namespace Zeka.Formats;

public sealed partial class FileList
{
    /// <summary>A line with "|" that is not path|md5|size: its number from 1, its text and why it was refused.</summary>
    public readonly record struct RefusedLine(int Number, string Text, string Error);
}
