using System.Text.RegularExpressions;

namespace Zeka.Tools.Tests;

/// <summary>docs/scripting.md of the repository, and the worked example it shows.</summary>
internal static class ScriptingPage
{
    public static string Path { get; } = System.IO.Path.GetFullPath(System.IO.Path.Combine(HelloSample.Folder, "..", "..", "docs", "scripting.md"));

    /// <summary>The blocks of the worked example, in order: together they make one module.</summary>
    public static string WorkedExample()
    {
        string page = File.ReadAllText(Path);
        int start = page.IndexOf("## A worked example", StringComparison.Ordinal);
        int end = page.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        Assert.True(start >= 0 && end > start, "docs/scripting.md has no worked example section");
        string[] blocks = Regex.Matches(page[start..end], "```lua\n(.*?)```", RegexOptions.Singleline)
            .Select(m => m.Groups[1].Value)
            .ToArray();
        Assert.Equal(6, blocks.Length);
        return string.Join("\n", blocks);
    }
}
