/*
 * Checks text tweens by stepping a world one frame at a time and comparing the label after each
 * frame with the expected string. WriteOut makes a fresh TweenWorld, runs one tween that lasts the
 * given number of frames and returns a string per step, so most tests compare whole lists.
 * HasLoneSurrogate backs the scramble test, where the exact characters are not predictable. The
 * yoyo and From test steps its own world, because WriteOut has no way to set loops or direction.
 */
using Zeka.Engine.Tweening;

namespace Zeka.Engine.Tests.Tweening;

public sealed class TextTweenTests
{
    private static List<string> WriteOut(string start, string end, int frames, bool rich, string? scramble, Ease ease = Ease.Linear)
    {
        using var w = new TweenWorld();
        string label = start;
        var seen = new List<string>();
        // The duration is a whole number of frames, so under linear ease step k shows k/frames of
        // the visible characters: "Hello" over 5 frames gains one character a step.
        Tweens.ToText(() => label, v => label = v, end, frames * TweenWorld.Frame, rich, scramble).SetEase(ease);
        for (int i = 0; i < frames; i++)
        {
            w.Step();
            seen.Add(label);
        }

        return seen;
    }

    private static bool HasLoneSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            // A proper pair is skipped as a unit by moving i onto its low half, so a surrogate
            // that gets to the other branch has no partner.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(s[i]))
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void ASpaceScrambleShowsTheCharactersNotYetReachedAsSpaces()
    {
        List<string> seen = WriteOut("old text", "Hello", 5, rich: false, scramble: " ");
        Assert.Equal(new[] { "H    ", "He   ", "Hel  ", "Hell ", "Hello" }, seen);
    }

    [Fact]
    public void RichTextTagsAreNotCountedAndNeverCut()
    {
        const string text = "<color=#ff0000>Hi</color> <b>yo</b>";
        // Five characters count here: H, i, the space between the tags, y and o. The third frame
        // reveals that space, which looks like its own scramble, so the second and third strings
        // are equal.
        List<string> seen = WriteOut(string.Empty, text, 5, rich: true, scramble: " ");

        Assert.Equal(
            new[]
            {
                "<color=#ff0000>H </color> <b>  </b>",
                "<color=#ff0000>Hi</color> <b>  </b>",
                "<color=#ff0000>Hi</color> <b>  </b>",
                "<color=#ff0000>Hi</color> <b>y </b>",
                text,
            },
            seen);
    }

    /// <summary>
    /// The share reached is rounded with halves going up. In the last row 5 characters over 4
    /// frames give 1.25, 2.5, 3.75 and 5, shown as 1, 3, 4 and 5. In the second row the single
    /// visible x appears at 0.5, while its tag is there from the first frame.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "<", "<b", "<b>", "<b>x" })]
    [InlineData(true, new[] { "<b>", "<b>x", "<b>x", "<b>x" })]
    [InlineData(true, new[] { "a", "a <", "a < ", "a < b" }, "a < b")]
    public void OnlyRichTextTreatsTagsAsZeroWidth(bool rich, string[] expected, string text = "<b>x")
    {
        Assert.Equal(expected, WriteOut(string.Empty, text, 4, rich, scramble: null));
    }

    [Fact]
    public void WithoutScrambleTheStartTextShowsThroughUntilOverwritten()
    {
        List<string> seen = WriteOut("abcdef", "XYZ", 3, rich: false, scramble: null);
        Assert.Equal(new[] { "Xbcdef", "XYcdef", "XYZ" }, seen);

        // Half way, one visible character of the end text replaces one of the start text. The end
        // text's closing tag comes before the remainder "bcd", and the start text's own tags are
        // left out.
        List<string> rich = WriteOut("<i>abcd</i>", "<b>XY</b>", 2, rich: true, scramble: null);
        Assert.Equal(new[] { "<b>X</b>bcd", "<b>XY</b>" }, rich);
    }

    [Fact]
    public void SeveralScrambleCharactersArePickedFromTheSetAndSurrogatePairsStayWhole()
    {
        const string text = "a\U0001F600b\U0001F600";
        List<string> seen = WriteOut(string.Empty, text, 4, rich: false, scramble: "#%");

        // The text has four characters but six UTF-16 units. After one frame it is "a" plus one
        // scramble unit for each of the three others, so four units; after two frames the first
        // emoji fills units 1 and 2 and scramble starts at 3.
        Assert.Equal("a#%%".Length, seen[0].Length);
        Assert.StartsWith("a", seen[0]);
        Assert.All(seen[0][1..], c => Assert.Contains(c, "#%"));
        Assert.Equal("a\U0001F600", seen[1][..3]);
        Assert.All(seen[1][3..], c => Assert.Contains(c, "#%"));
        Assert.Equal(text, seen[^1]);
        Assert.All(seen, s => Assert.False(HasLoneSurrogate(s), s));
    }

    [Fact]
    public void YoyoUnwritesAndFromModeWritesTheOldTextBack()
    {
        using var w = new TweenWorld();
        string label = string.Empty;
        Tweens.ToText(() => label, v => label = v, "abcd", 0.5f, scrambleChars: " ").SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // A loop of 0.5 s takes four steps, so six steps are two into the way back and half the
        // text is left. After eight the label is four spaces and not empty, because the scramble
        // still fills the unwritten places.
        w.Step(6);
        Assert.Equal("ab  ", label);
        w.Step(2);
        Assert.Equal("    ", label);

        string other = "old";
        // From puts the end text in the label at once, before any step, and the two steps then run
        // back to the text that was there.
        Tweens.ToText(() => other, v => other = v, "new text", 0.25f, richText: false).From();
        Assert.Equal("new text", other);
        w.Step(2);
        Assert.Equal("old", other);
    }
}
