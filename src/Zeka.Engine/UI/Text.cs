using System.Numerics;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.UI;

/// <summary>
/// A text label drawn inside its rect: line feeds start new lines, and with <see cref="WrapWords"/>
/// lines are broken to fit the rect's width. Each line is as high as its largest text × <see cref="LineSpacing"/>
/// (<see cref="FontSize"/> × <see cref="LineSpacing"/> without size tags) and the block is placed by
/// <see cref="Alignment"/>; lines beyond the rect's height still draw. Sizes are measured with the
/// render backend's font metrics.
/// </summary>
/// <remarks>
/// With <see cref="RichText"/> the colour, size, bold and italic tags style the text (see
/// <see cref="RichTextParser"/>); a malformed tag shows as the text it is. A tag's colour replaces the
/// label's red, green and blue, and its alpha is multiplied by the label's. Italic text draws upright.
/// </remarks>
public class Text : Graphic
{
    // Where a glyph's top sits below its line's top, per unit of the line's extra height: text of
    // different sizes in one line shares (about) one baseline.
    private const float AscentFraction = 0.8f;

    private readonly TextBlock m_Block = new();
    private readonly TextBlock m_MeasureBlock = new();
    private readonly List<StyledRun> m_Runs = new();
    private string m_Content = string.Empty;

    // The layout of the last draw, reused while nothing that shapes it changed.
    private IFontMetrics? m_LayoutMetrics;
    private string? m_LayoutContent;
    private int m_LayoutFontSize;
    private float m_LayoutWidth;
    private bool m_LayoutRichText;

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

    /// <summary>Read colour, size, bold and italic tags in the text as styles (otherwise they show as written).</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            IFontMetrics metrics = FontMetricsSource.For(World);
            string visible = Parse();
            TextLayout.Lay(visible, m_Runs, float.PositiveInfinity, metrics, m_MeasureBlock);
            float width = 0f;
            foreach (TextLine line in m_MeasureBlock.Lines)
            {
                width = Math.Max(width, line.Width);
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
            return BlockHeight();
        }
    }

    private float WrapWidth => WrapWords && RectTransform is { } rect ? rect.Rect.Width : float.PositiveInfinity;

    /// <summary>The lines as they are laid out in the current rect, without their tags.</summary>
    public IReadOnlyList<string> GetLines()
    {
        Layout(FontMetricsSource.For(World));
        return m_Block.Lines.Select(l => l.Text).ToArray();
    }

    protected internal override void Draw(UiDrawContext context)
    {
        if (RectTransform is not { } rect || m_Content.Length == 0 || FontSize <= 0)
        {
            return;
        }

        Rect area = rect.Rect;
        Layout(context.FontMetrics);
        float blockHeight = BlockHeight();
        int column = (int)Alignment % 3;
        int row = (int)Alignment / 3;
        float top = row switch
        {
            0 => area.YMax,
            1 => area.Center.Y + (blockHeight / 2f),
            _ => area.YMin + blockHeight,
        };

        float screenScale = MathF.Abs(Transform.LossyScale.Y);
        Color color = DrawColor;
        float lineTop = top;
        foreach (TextLine line in m_Block.Lines)
        {
            float x = column switch
            {
                0 => area.XMin,
                1 => area.Center.X - (line.Width / 2f),
                _ => area.XMax - line.Width,
            };

            for (int s = line.FirstSegment; s < line.FirstSegment + line.SegmentCount; s++)
            {
                TextSegment segment = m_Block.Segments[s];
                if (segment.Text.Length == 0)
                {
                    continue;
                }

                TextStyle style = segment.Style;
                Color segmentColor = style.Color is { } tag ? tag with { A = tag.A * color.A } : color;
                float y = lineTop - ((line.Height - style.Size) * AscentFraction);
                Vector3 world = Transform.TransformPoint(new Vector3(x + segment.X, y, 0f));
                context.DrawText(segment.Text, world, style.Size * screenScale, segmentColor);
                if (style.Bold)
                {
                    // A second pass a little to the right thickens the strokes.
                    Vector3 bold = Transform.TransformPoint(new Vector3(x + segment.X + Math.Max(1f, style.Size / 24f), y, 0f));
                    context.DrawText(segment.Text, bold, style.Size * screenScale, segmentColor);
                }
            }

            lineTop -= line.Height * LineSpacing;
        }
    }

    private float BlockHeight()
    {
        float height = 0f;
        foreach (TextLine line in m_Block.Lines)
        {
            height += line.Height * LineSpacing;
        }

        return height;
    }

    private string Parse()
    {
        var baseStyle = new TextStyle(FontSize, null, false, false);
        if (RichText)
        {
            return RichTextParser.Parse(m_Content, baseStyle, m_Runs);
        }

        m_Runs.Clear();
        if (m_Content.Length > 0)
        {
            m_Runs.Add(new StyledRun(0, m_Content.Length, baseStyle));
        }

        return m_Content;
    }

    private void Layout(IFontMetrics metrics)
    {
        float wrapWidth = WrapWidth;
        if (ReferenceEquals(metrics, m_LayoutMetrics) && ReferenceEquals(m_Content, m_LayoutContent)
            && m_LayoutFontSize == FontSize && m_LayoutWidth.Equals(wrapWidth) && m_LayoutRichText == RichText)
        {
            return;
        }

        string visible = Parse();
        TextLayout.Lay(visible, m_Runs, wrapWidth, metrics, m_Block);
        m_LayoutMetrics = metrics;
        m_LayoutContent = m_Content;
        m_LayoutFontSize = FontSize;
        m_LayoutWidth = wrapWidth;
        m_LayoutRichText = RichText;
    }
}
