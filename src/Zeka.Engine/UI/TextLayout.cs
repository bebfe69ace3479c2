using System.Text;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.UI;

/// <summary>
/// Breaks text into lines: at line feeds, and, when a width is given, greedily at spaces; a word
/// wider than the width (or a run of text without spaces) is broken between characters.
/// </summary>
internal static class TextLayout
{
    private const float Tolerance = 0.001f;

    public static void BreakLines(string text, float fontSize, float maxWidth, IFontMetrics metrics, List<string> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        bool wrap = maxWidth > 0f && float.IsFinite(maxWidth);
        foreach (string rawParagraph in text.Split('\n'))
        {
            string paragraph = rawParagraph.TrimEnd('\r');
            if (!wrap)
            {
                lines.Add(paragraph);
                continue;
            }

            WrapParagraph(paragraph, fontSize, maxWidth, metrics, lines);
        }
    }

    public static float Width(string line, float fontSize, IFontMetrics metrics) => metrics.MeasureText(line, fontSize).X;

    private static void WrapParagraph(string paragraph, float fontSize, float maxWidth, IFontMetrics metrics, List<string> lines)
    {
        string line = string.Empty;
        foreach (string word in paragraph.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (Fits(candidate, fontSize, maxWidth, metrics))
            {
                line = candidate;
                continue;
            }

            if (line.Length > 0)
            {
                lines.Add(line);
                line = string.Empty;
            }

            if (Fits(word, fontSize, maxWidth, metrics))
            {
                line = word;
                continue;
            }

            var piece = new StringBuilder();
            foreach (Rune rune in word.EnumerateRunes())
            {
                string next = piece.ToString() + rune.ToString();
                if (piece.Length > 0 && !Fits(next, fontSize, maxWidth, metrics))
                {
                    lines.Add(piece.ToString());
                    piece.Clear();
                }

                piece.Append(rune.ToString());
            }

            line = piece.ToString();
        }

        lines.Add(line);
    }

    private static bool Fits(string text, float fontSize, float maxWidth, IFontMetrics metrics) =>
        Width(text, fontSize, metrics) <= maxWidth + Tolerance;
}
