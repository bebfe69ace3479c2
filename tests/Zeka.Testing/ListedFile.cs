using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Xunit;

namespace Zeka.Testing;

/// <summary>A files.txt line as the player reads it, checked against the file it describes.</summary>
public sealed partial record ListedFile(string Path, string Md5, long Size)
{
    /// <summary>Reads a files.txt as the player's server-list reader does: split at line feeds, every line path|md5|size.</summary>
    public static ListedFile[] ReadList(string folder) =>
        Parse(File.ReadAllText(System.IO.Path.Combine(folder, "files.txt")).Split('\n'));

    /// <summary>Reads a data root's files.txt as the player reads its local list: with the line reader.</summary>
    public static ListedFile[] ReadLocalList(string folder) =>
        Parse(File.ReadAllLines(System.IO.Path.Combine(folder, "files.txt")));

    private static ListedFile[] Parse(string[] lines)
    {
        return lines.Select(line =>
        {
            Match match = LinePattern().Match(line);
            Assert.True(match.Success, $"not a path|md5|size line: \"{line}\"");
            return new ListedFile(match.Groups[1].Value, match.Groups[2].Value, long.Parse(match.Groups[3].Value));
        }).ToArray();
    }

    /// <summary>Checks that the file below <paramref name="folder"/> has the listed digest and size.</summary>
    public void AssertDescribes(string folder)
    {
        string file = System.IO.Path.Combine(folder, Path);
        Assert.True(File.Exists(file), $"{file} is missing");
        byte[] bytes = File.ReadAllBytes(file);
        string md5 = Convert.ToHexStringLower(MD5.HashData(bytes));
        Assert.True(bytes.Length == Size && md5 == Md5, $"{file}: {bytes.Length} bytes, MD5 {md5}; listed: {Size} bytes, MD5 {Md5}");
    }

    [GeneratedRegex(@"^([^|\r\n]+)\|([0-9a-f]{32})\|([0-9]+)$")]
    private static partial Regex LinePattern();
}
