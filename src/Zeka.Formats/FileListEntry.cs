using System.Globalization;

namespace Zeka.Formats;

/// <summary>
/// One line of a files.txt: relative path ("/" separators), MD5 and size in bytes, separated by
/// "|". The size runs to the end of the line and may carry white space (a carriage return of a list
/// split at line feeds).
/// </summary>
public readonly record struct FileListEntry(string Path, string Md5, long Size)
{
    public const char Separator = '|';

    /// <summary>The MD5 can be checked against the bytes only when it is 32 hexadecimal digits.</summary>
    public bool HasCheckableMd5 => Md5.Length == 32 && Md5.All(char.IsAsciiHexDigit);

    /// <summary>The relative path of a line: its text before the first "|", or the whole line.</summary>
    public static string PathOf(string line)
    {
        int bar = line.IndexOf(Separator);
        return bar < 0 ? line : line[..bar];
    }

    /// <summary>The MD5 field of a line that has a "|": the text between the first and the second "|" (or the end).</summary>
    public static string Md5Of(string line)
    {
        int first = line.IndexOf(Separator);
        if (first < 0)
        {
            return string.Empty;
        }

        int second = line.IndexOf(Separator, first + 1);
        return second < 0 ? line[(first + 1)..] : line[(first + 1)..second];
    }

    /// <summary>Reads a line of three fields; fewer fields or a size that is not a non-negative integer are refused.</summary>
    public static bool TryParse(string line, out FileListEntry entry, out string error)
    {
        entry = default;
        string[] fields = line.Split(Separator, 3);
        if (fields.Length < 3)
        {
            error = "it has " + fields.Length + " fields, not path|md5|size";
            return false;
        }

        if (!long.TryParse(fields[2], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out long size))
        {
            error = "its size \"" + QuotedText.Of(fields[2]) + "\" is not a non-negative integer";
            return false;
        }

        entry = new FileListEntry(fields[0], fields[1], size);
        error = string.Empty;
        return true;
    }

    /// <summary>The line as written in files.txt: path|md5|size.</summary>
    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{Path}{Separator}{Md5}{Separator}{Size}");
}
