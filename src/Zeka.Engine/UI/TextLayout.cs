/*
 * Breaks text into lines and styled segments and writes them to a TextBlock, which it clears
 * first. Lay has Measure fill two arrays, parallel to the text, with each character's advance and
 * run index, then cuts the text at line feeds. Each paragraph goes to WrapParagraph, which chooses
 * line ends with CanBreakBefore, or straight to AddLine when there is no usable width. AddLine
 * records each line and splits it by run. The runs must cover the text in order and without gaps,
 * since a character's style is found through its run index.
 */
using System.Text;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.UI;

/// <summary>
/// Lays styled text out in lines: a line feed starts a new line, and, when a width is given, a line
/// is broken greedily at the last place that allows it: after spaces (which hang at the line's end
/// and are dropped there) and around CJK characters, except before closing punctuation. Text with no
/// such place is broken between characters. Widths add up character by character, each measured at
/// its run's size.
/// </summary>
internal static class TextLayout
{
    /// <summary>
    /// Absorbs float rounding in the summed advances, so text exactly as wide as its limit does not
    /// wrap.
    /// </summary>
    private const float Tolerance = 0.001f;

    public static void Lay(string visible, List<StyledRun> runs, float maxWidth, IFontMetrics metrics, TextBlock block)
    {
        block.Clear();
        if (visible.Length == 0)
        {
            return;
        }

        var advances = new float[visible.Length];
        var runOf = new int[visible.Length];
        Measure(visible, runs, metrics, advances, runOf);

        // Zero, negative, NaN and infinite widths all mean no wrapping.
        bool wrap = maxWidth > 0f && float.IsFinite(maxWidth);
        int paragraphStart = 0;
        // The end itself is allowed as a start, so a trailing feed yields an empty last line:
        // "a\n" gives "a" and "".
        while (paragraphStart <= visible.Length)
        {
            int feed = visible.IndexOf('\n', paragraphStart);
            int paragraphEnd = feed < 0 ? visible.Length : feed;
            // Drops the carriage return of a CR LF pair. The first test keeps an empty paragraph
            // from looking at the character before its start.
            int contentEnd = paragraphEnd > paragraphStart && visible[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            if (wrap)
            {
                WrapParagraph(visible, paragraphStart, contentEnd, maxWidth, advances, runOf, runs, block);
            }
            else
            {
                AddLine(visible, paragraphStart, contentEnd, advances, runOf, runs, block);
            }

            if (feed < 0)
            {
                break;
            }

            paragraphStart = feed + 1;
        }
    }

    /// <summary>Whether a line may end just before <paramref name="index"/>, with a non-space character there.</summary>
    public static bool CanBreakBefore(string text, int index)
    {
        // Breaks come after a whole stretch of spaces, not inside it, and do not split a surrogate
        // pair.
        if (index <= 0 || text[index] == ' ' || IsSecondHalf(text, index))
        {
            return false;
        }

        char previous = text[index - 1];
        if (previous == ' ')
        {
            return true;
        }

        // Closing marks stay with the text before them and opening marks with the text after. A
        // space before the index has already allowed the break.
        if (IsClosingPunctuation(text[index]) || IsOpeningPunctuation(previous))
        {
            return false;
        }

        // One wide neighbour is enough: a break may fall between a Latin letter and an ideograph,
        // but not between two Latin letters.
        return IsWide(text, index) || IsWide(text, PreviousStart(text, index));
    }

    private static void Measure(string visible, List<StyledRun> runs, IFontMetrics metrics, float[] advances, int[] runOf)
    {
        var rune = new StringBuilder(2);
        for (int r = 0; r < runs.Count; r++)
        {
            StyledRun run = runs[r];
            for (int i = run.Start; i < run.End; i++)
            {
                runOf[i] = r;
                if (char.IsLowSurrogate(visible[i]) && i > run.Start && char.IsHighSurrogate(visible[i - 1]))
                {
                    // Its advance stays 0, so sums over the pair count the width once.
                    continue; // measured with its first half
                }

                rune.Clear().Append(visible[i]);
                if (char.IsHighSurrogate(visible[i]) && i + 1 < run.End && char.IsLowSurrogate(visible[i + 1]))
                {
                    rune.Append(visible[i + 1]);
                }

                // Characters are measured one at a time, so the sums used for wrapping and for
                // segment positions agree.
                advances[i] = visible[i] is '\n' or '\r' ? 0f : metrics.MeasureText(rune.ToString(), run.Style.Size).X;
            }
        }
    }

    private static void WrapParagraph(string text, int start, int end, float maxWidth, float[] advances, int[] runOf, List<StyledRun> runs, TextBlock block)
    {
        // Here width covers lineStart up to i. The last break place is kept as breakEnd, where the
        // line would end without its spaces, and resume, where the next would start; widthAtResume
        // includes those spaces.
        int lineStart = start;
        float width = 0f;
        int breakEnd = -1;
        int resume = -1;
        float widthAtResume = 0f;
        int i = start;
        while (i < end)
        {
            if (i > lineStart && CanBreakBefore(text, i))
            {
                resume = i;
                widthAtResume = width;
                breakEnd = i;
                while (breakEnd > lineStart && text[breakEnd - 1] == ' ')
                {
                    breakEnd--;
                }
            }

            float advance = advances[i];
            // Spaces may hang past the limit, and a pair's second half follows its first.
            // Requiring i > lineStart gives each line at least one character, so the loop advances
            // even when the width is too small for any.
            bool overflows = text[i] != ' ' && !IsSecondHalf(text, i) && width + advance > maxWidth + Tolerance && i > lineStart;
            if (overflows)
            {
                if (resume > lineStart)
                {
                    AddLine(text, lineStart, breakEnd, advances, runOf, runs, block);
                    lineStart = resume;
                    // Keeps the width of what moves down. With advances of 10 and a limit of 50,
                    // "abc defg" overflows at "e": "abc" is added, and the new line starts at "d"
                    // with 50 - 40 = 10.
                    width -= widthAtResume;
                }
                else
                {
                    // With no break place in the line, it is cut just before the character that
                    // does not fit.
                    AddLine(text, lineStart, i, advances, runOf, runs, block);
                    lineStart = i;
                    width = 0f;
                }

                resume = -1;
                // The index stays put, so the same character is tested again against the new line.
                continue;
            }

            width += advance;
            i++;
        }

        // Runs for an empty paragraph too, which is how blank lines get their place in the block.
        AddLine(text, lineStart, end, advances, runOf, runs, block);
    }

    private static void AddLine(string text, int start, int end, float[] advances, int[] runOf, List<StyledRun> runs, TextBlock block)
    {
        int first = block.Segments.Count;
        float x = 0f;
        float height = 0f;
        int i = start;
        while (i < end)
        {
            int run = runOf[i];
            // A run can reach past the line's end, so the piece stops at whichever comes first.
            int pieceEnd = Math.Min(end, runs[run].End);
            float pieceWidth = 0f;
            for (int k = i; k < pieceEnd; k++)
            {
                pieceWidth += advances[k];
            }

            TextStyle style = runs[run].Style;
            block.Segments.Add(new TextSegment(text[i..pieceEnd], x, pieceWidth, style));
            height = Math.Max(height, style.Size);
            x += pieceWidth;
            i = pieceEnd;
        }

        if (height == 0f)
        {
            // An empty line is as high as the text around it would be there.
            int at = Math.Min(start, text.Length - 1);
            height = runs.Count == 0 ? 0f : runs[at >= 0 ? runOf[at] : 0].Style.Size;
        }

        block.Lines.Add(new TextLine(text[start..end], first, block.Segments.Count - first, x, height));
    }

    private static bool IsSecondHalf(string text, int index) =>
        index > 0 && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1]);

    /// <summary>
    /// Steps back over a whole surrogate pair, so IsWide sees the full code point and not its
    /// second half.
    /// </summary>
    private static int PreviousStart(string text, int index) =>
        index >= 2 && char.IsLowSurrogate(text[index - 1]) && char.IsHighSurrogate(text[index - 2]) ? index - 2 : index - 1;

    /// <summary>Ideographs, kana, hangul and full-width forms: each may stand at a line's start or end.</summary>
    private static bool IsWide(string text, int index)
    {
        // Pairs are joined because the last range lies above 0xFFFF. A lone surrogate falls in
        // none of the ranges and counts as narrow.
        int c = char.IsHighSurrogate(text[index]) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]) ? char.ConvertToUtf32(text[index], text[index + 1]) : text[index];
        return c is (>= 0x2E80 and <= 0x9FFF) or (>= 0xAC00 and <= 0xD7AF) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x3FFFF);
    }

    /// <summary>
    /// The ASCII marks matter next to wide characters, where a break would otherwise be allowed;
    /// between narrow ones there is none to prevent.
    /// </summary>
    private static bool IsClosingPunctuation(char c) => "，。、！？；：）」』】》〉”’,.!?;:)]}…·".Contains(c);

    private static bool IsOpeningPunctuation(char c) => "（「『【《〈“‘([{".Contains(c);
}
