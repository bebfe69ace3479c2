using System.Numerics;
using System.Text;

namespace Zeka.Engine.Rendering;

/// <summary>
/// Metrics of an imaginary monospaced font: every character advances half the font size and a line
/// is one font size high. Used without a window, so that layouts are the same on every machine.
/// </summary>
public sealed class FixedAdvanceFontMetrics : IFontMetrics
{
    public const float AdvancePerFontSize = 0.5f;

    public static FixedAdvanceFontMetrics Instance { get; } = new();

    public Vector2 MeasureText(string text, float fontSize)
    {
        int characters = 0;
        foreach (Rune _ in (text ?? string.Empty).EnumerateRunes())
        {
            characters++;
        }

        return new Vector2(characters * AdvancePerFontSize * fontSize, fontSize);
    }
}
