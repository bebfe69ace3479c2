using System.Numerics;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.UI;

/// <summary>
/// A text label drawn inside its rect: line feeds start new lines, and with <see cref="WrapWords"/>
/// lines are broken to fit the rect's width. Lines are <see cref="FontSize"/> × <see cref="LineSpacing"/>
/// apart and the block is placed by <see cref="Alignment"/>; lines beyond the rect's height still draw.
/// Sizes are measured with the render backend's font metrics.
/// </summary>
public class Text : Graphic
{
    private readonly List<string> m_Lines = new();
    private readonly List<float> m_LineWidths = new();
    private readonly List<string> m_MeasureLines = new();
    private string m_Content = string.Empty;

    // The layout of the last draw, reused while nothing that shapes it changed.
    private IFontMetrics? m_LayoutMetrics;
    private string? m_LayoutContent;
    private int m_LayoutFontSize;
    private float m_LayoutWidth;

    /// <summary>The text shown.</summary>
    public string Content
    {
        get => m_Content;
        set => m_Content = value ?? string.Empty;
    }

    public int FontSize { get; set; } = 14;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Line pitch as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Break lines to fit the rect's width (otherwise only line feeds break).</summary>
    public bool WrapWords { get; set; } = true;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            IFontMetrics metrics = FontMetricsSource.For(World);
            TextLayout.BreakLines(m_Content, FontSize, float.PositiveInfinity, metrics, m_MeasureLines);
            float width = 0f;
            foreach (string line in m_MeasureLines)
            {
                width = Math.Max(width, TextLayout.Width(line, FontSize, metrics));
            }

            return width;
        }
    }

    /// <summary>Height of all lines when wrapped to the current width of the rect.</summary>
    public float PreferredHeight
    {
        get
        {
            Layout(FontMetricsSource.For(World));
            return m_Lines.Count * LinePitch;
        }
    }

    private float LinePitch => FontSize * LineSpacing;

    private float WrapWidth => WrapWords && RectTransform is { } rect ? rect.Rect.Width : float.PositiveInfinity;

    /// <summary>The lines as they are laid out in the current rect.</summary>
    public IReadOnlyList<string> GetLines()
    {
        Layout(FontMetricsSource.For(World));
        return m_Lines.ToArray();
    }

    protected internal override void Draw(UiDrawContext context)
    {
        if (RectTransform is not { } rect || m_Content.Length == 0 || FontSize <= 0)
        {
            return;
        }

        Rect area = rect.Rect;
        Layout(context.FontMetrics);
        float pitch = LinePitch;
        float blockHeight = m_Lines.Count * pitch;
        int column = (int)Alignment % 3;
        int row = (int)Alignment / 3;
        float top = row switch
        {
            0 => area.YMax,
            1 => area.Center.Y + (blockHeight / 2f),
            _ => area.YMin + blockHeight,
        };

        float screenFontSize = FontSize * MathF.Abs(Transform.LossyScale.Y);
        Color color = DrawColor;
        for (int i = 0; i < m_Lines.Count; i++)
        {
            string line = m_Lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            float width = m_LineWidths[i];
            float x = column switch
            {
                0 => area.XMin,
                1 => area.Center.X - (width / 2f),
                _ => area.XMax - width,
            };

            Vector3 world = Transform.TransformPoint(new Vector3(x, top - (i * pitch), 0f));
            context.DrawText(line, world, screenFontSize, color);
        }
    }

    private void Layout(IFontMetrics metrics)
    {
        float wrapWidth = WrapWidth;
        if (ReferenceEquals(metrics, m_LayoutMetrics) && ReferenceEquals(m_Content, m_LayoutContent)
            && m_LayoutFontSize == FontSize && m_LayoutWidth.Equals(wrapWidth))
        {
            return;
        }

        TextLayout.BreakLines(m_Content, FontSize, wrapWidth, metrics, m_Lines);
        m_LineWidths.Clear();
        foreach (string line in m_Lines)
        {
            m_LineWidths.Add(TextLayout.Width(line, FontSize, metrics));
        }

        m_LayoutMetrics = metrics;
        m_LayoutContent = m_Content;
        m_LayoutFontSize = FontSize;
        m_LayoutWidth = wrapWidth;
    }
}
