using System.Globalization;

namespace Zeka.Deploy.Formats;

/// <summary>One line of files.txt: the path below the data root ("/" separators), the MD5 of the file's bytes and its size.</summary>
public sealed record FileListEntry(string Path, string Md5, long Size)
{
    /// <summary>The line as written in files.txt: path|md5|size.</summary>
    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{Path}|{Md5}|{Size}");
}
