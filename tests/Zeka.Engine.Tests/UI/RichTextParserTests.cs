/*
 * Checks how RichTextParser.Parse splits tagged text into the string to show and a list of
 * StyledRun over it. The theory passes each row of Cases through the parser with a size 20,
 * colourless base style, and Describe flattens the resulting runs into one string, so run
 * boundaries, sizes, colours and flags are compared together.
 */
using Zeka.Engine.Rendering;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

public sealed class RichTextParserTests
{
    private static readonly TextStyle s_Base = new(20f, null, false, false);

    /// <summary>
    /// Start and Length index the visible text, not the tagged content. In
    /// "&lt;b&gt;x&lt;/b&gt;&lt;i&gt;y&lt;/i&gt;" the second run is Start 1, Length 1 of "xy" and
    /// prints "y:20:-:i"; an offset that still counted tag characters would make Substring throw.
    /// </summary>
    private static string Describe(List<StyledRun> runs, string visible) => string.Join(
        " | ",
        runs.Select(r => $"{visible.Substring(r.Start, r.Length)}:{r.Style.Size}:{(r.Style.Color is { } c ? ((Color32)c).ToString() : "-")}{(r.Style.Bold ? ":b" : string.Empty)}{(r.Style.Italic ? ":i" : string.Empty)}"));

    public static TheoryData<string, string, string> Cases => new()
    {
        // What the text tween keeps whole, and what it writes: colour, size, bold, nested.
        { "a<color=#ff0000>red</color>b", "aredb", "a:20:- | red:20:Color32 { R = 255, G = 0, B = 0, A = 255 } | b:20:-" },
        { "<size=40>big</size>", "big", "big:40:-" },
        { "<b>x</b><i>y</i>", "xy", "x:20:-:b | y:20:-:i" },
        { "<color=#0f08><size=50%>z</size></color>", "z", "z:10:Color32 { R = 0, G = 255, B = 0, A = 136 }" },
        { "<color=\"yellow\">q</color>", "q", "q:20:Color32 { R = 255, G = 255, B = 0, A = 255 }" },
        { "<color=#00f>a<color=red>b</color>c", "abc", "a:20:Color32 { R = 0, G = 0, B = 255, A = 255 } | b:20:Color32 { R = 255, G = 0, B = 0, A = 255 } | c:20:Color32 { R = 0, G = 0, B = 255, A = 255 }" },

        // Malformed tags are text, as written.
        { "1 < 2 > 0", "1 < 2 > 0", "1 < 2 > 0:20:-" },
        { "<color=#ff00f>x</color>", "<color=#ff00f>x</color>", "<color=#ff00f>x</color>:20:-" },
        { "<color=nope>x", "<color=nope>x", "<color=nope>x:20:-" },
        { "<size=abc>x<size=9999>y", "<size=abc>x<size=9999>y", "<size=abc>x<size=9999>y:20:-" },
        { "</b>x<foo>y<b", "</b>x<foo>y<b", "</b>x<foo>y<b:20:-" },
        { "<color=#fff<b>x", "<color=#fffx", "<color=#fff:20:- | x:20:-:b" },
        { "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TagsBecomeStylesAndAnythingMalformedStaysText(string content, string visible, string runs)
    {
        var parsed = new List<StyledRun>();

        string shown = RichTextParser.Parse(content, s_Base, parsed);

        Assert.Equal(visible, shown);
        Assert.Equal(runs, Describe(parsed, shown));
        // Describe quotes only what the runs point at, so this sum ties them to the whole visible
        // length; with empty content both sides are 0.
        Assert.Equal(shown.Length, parsed.Sum(r => r.Length));
    }
}
