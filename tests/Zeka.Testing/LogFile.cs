using System.Text.RegularExpressions;
using Xunit;

namespace Zeka.Testing;

/// <summary>Reads a log file the player wrote: each line's time and frame stamp checked and taken off.</summary>
public static partial class LogFile
{
    /// <summary>The lines as "LEVEL message"; a line without the stamp fails the test.</summary>
    public static string[] Entries(string path) => File.ReadAllLines(path).Select(Entry).ToArray();

    /// <summary>"LEVEL message" of one stamped line.</summary>
    public static string Entry(string line)
    {
        Match m = Stamp().Match(line);
        Assert.True(m.Success, "not a stamped log line: " + line);
        return line[m.Length..];
    }

    /// <summary>The frame number in a stamped line.</summary>
    public static int Frame(string line) => int.Parse(Stamp().Match(line).Groups["frame"].Value, System.Globalization.CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} #(?<frame>\d+) ")]
    private static partial Regex Stamp();
}
