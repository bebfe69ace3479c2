using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Zeka.Tools.Tests;

/// <summary>A files.txt line as the player reads it, checked against the file it describes.</summary>
internal sealed partial record ListedFile(string Path, string Md5, long Size)
{
    /// <summary>Reads a files.txt as the player's server-list reader does: split at line feeds, every line path|md5|size.</summary>
    public static ListedFile[] ReadList(string folder)
    {
        string text = File.ReadAllText(System.IO.Path.Combine(folder, "files.txt"));
        return text.Split('\n').Select(line =>
        {
            Match match = LinePattern().Match(line);
            Assert.True(match.Success, $"not a path|md5|size line: \"{line}\"");
            return new ListedFile(match.Groups[1].Value, match.Groups[2].Value, long.Parse(match.Groups[3].Value));
        }).ToArray();
    }

    /// <summary>Checks that the file below <paramref name="folder"/> has the listed digest and size.</summary>
    public void AssertDescribes(string folder)
    {
        byte[] bytes = File.ReadAllBytes(System.IO.Path.Combine(folder, Path));
        Assert.Equal(Size, bytes.Length);
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), Md5);
    }

    [GeneratedRegex(@"^([^|\r\n]+)\|([0-9a-f]{32})\|([0-9]+)$")]
    private static partial Regex LinePattern();
}
