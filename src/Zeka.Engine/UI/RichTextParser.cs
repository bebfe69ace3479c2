/*
 * Turns marked-up label text into plain text plus style runs in one left-to-right pass. At each
 * '<', Parse asks TryReadTag for a complete tag, and TryReadTag passes the value on to
 * TryParseColor or TryParseSize. Parse holds open colours and sizes on stacks and bold and italic
 * as counters, so tags of different kinds may close in any order. When the resulting style
 * changes, AddRun stores the run up to that point. Nothing is kept between calls; the shared
 * colour table is only read.
 */
using System.Globalization;
using System.Text;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.UI;

/// <summary>
/// Splits a label's text into its visible characters and styled runs. Known tags: &lt;color=…&gt;
/// (#rgb, #rgba, #rrggbb, #rrggbbaa or a colour name, quotes allowed), &lt;size=…&gt; (units, or a
/// percentage of the label's size), &lt;b&gt; and &lt;i&gt;, each closed by its own closing tag. Tags
/// nest; an opening tag left open styles the text to its end. Anything else that looks like a tag
/// (an unknown name, a bad value, a closing tag with nothing open) is text and is shown as written.
/// </summary>
internal static class RichTextParser
{
    /// <summary>Sizes past this are refused as malformed, so a typo cannot ask for a giant glyph.</summary>
    public const float MaxSize = 512f;

    /// <summary>
    /// The comparer makes names case-insensitive and must also support lookup by character span,
    /// which TryParseColor relies on; one without that support makes GetAlternateLookup throw.
    /// </summary>
    private static readonly Dictionary<string, Color32> s_Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new Color32(0, 0, 0),
        ["white"] = new Color32(255, 255, 255),
        ["red"] = new Color32(255, 0, 0),
        ["green"] = new Color32(0, 128, 0),
        ["lime"] = new Color32(0, 255, 0),
        ["blue"] = new Color32(0, 0, 255),
        ["yellow"] = new Color32(255, 255, 0),
        ["cyan"] = new Color32(0, 255, 255),
        ["aqua"] = new Color32(0, 255, 255),
        ["magenta"] = new Color32(255, 0, 255),
        ["fuchsia"] = new Color32(255, 0, 255),
        ["grey"] = new Color32(128, 128, 128),
        ["gray"] = new Color32(128, 128, 128),
        ["orange"] = new Color32(255, 165, 0),
        ["purple"] = new Color32(128, 0, 128),
        ["brown"] = new Color32(165, 42, 42),
        ["maroon"] = new Color32(128, 0, 0),
        ["navy"] = new Color32(0, 0, 128),
        ["olive"] = new Color32(128, 128, 0),
        ["teal"] = new Color32(0, 128, 128),
        ["silver"] = new Color32(192, 192, 192),
    };

    private enum TagKind
    {
        Color,
        Size,
        Bold,
        Italic,
    }

    /// <summary>The visible text of <paramref name="content"/>; <paramref name="runs"/> gets its styles in order, covering it whole.</summary>
    public static string Parse(string content, TextStyle baseStyle, List<StyledRun> runs)
    {
        // The caller's list is emptied first. Run positions count characters of the visible text,
        // not of content, and empty content leaves no runs.
        runs.Clear();
        var visible = new StringBuilder(content.Length);
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0;
        int italic = 0;
        TextStyle current = baseStyle;
        int runStart = 0;
        int i = 0;
        while (i < content.Length)
        {
            if (content[i] == '<' && TryReadTag(content, i, baseStyle.Size, out int length, out TagKind kind, out bool closing, out Color color, out float size))
            {
                // False only for a closing tag with nothing of its kind open, which then falls
                // through to be shown as text. The check before each decrement keeps the counters
                // from going negative.
                bool applied = (kind, closing) switch
                {
                    (TagKind.Color, false) => Push(colors, color),
                    (TagKind.Color, true) => colors.TryPop(out _),
                    (TagKind.Size, false) => Push(sizes, size),
                    (TagKind.Size, true) => sizes.TryPop(out _),
                    (TagKind.Bold, false) => ++bold > 0,
                    (TagKind.Bold, true) => bold > 0 && bold-- > 0,
                    (TagKind.Italic, false) => ++italic > 0,
                    _ => italic > 0 && italic-- > 0,
                };

                if (applied)
                {
                    // Rebuilt from what is still open, so closing a tag returns to the enclosing
                    // value: after <size=30><size=10></size> the size is 30 again. A bold or
                    // italic base style can't be switched off by tags.
                    var next = new TextStyle(
                        sizes.Count > 0 ? sizes.Peek() : baseStyle.Size,
                        colors.Count > 0 ? colors.Peek() : baseStyle.Color,
                        bold > 0 || baseStyle.Bold,
                        italic > 0 || baseStyle.Italic);
                    if (next != current)
                    {
                        AddRun(runs, runStart, visible.Length, current);
                        runStart = visible.Length;
                        current = next;
                    }

                    i += length;
                    continue;
                }
            }

            // Only one character is taken even when a tag was refused, so a valid tag later in the
            // same stretch is still found: in "<x <b>y" the "<x " is text and <b> applies.
            visible.Append(content[i]);
            i++;
        }

        AddRun(runs, runStart, visible.Length, current);
        return visible.ToString();
    }

    private static bool Push<T>(Stack<T> stack, T value)
    {
        stack.Push(value);
        return true;
    }

    /// <summary>
    /// Skips empty runs and joins equal neighbours. For "a&lt;b&gt;&lt;/b&gt;c" the bold run is
    /// empty and dropped, and "c" then extends the run of "a" to length 2.
    /// </summary>
    private static void AddRun(List<StyledRun> runs, int start, int end, TextStyle style)
    {
        if (end <= start)
        {
            return;
        }

        if (runs.Count > 0 && runs[^1] is { } last && last.End == start && last.Style == style)
        {
            runs[^1] = last with { Length = last.Length + (end - start) };
            return;
        }

        runs.Add(new StyledRun(start, end - start, style));
    }

    private static bool TryReadTag(string text, int index, float baseSize, out int length, out TagKind kind, out bool closing, out Color color, out float size)
    {
        // The out values other than closing start at defaults and carry meaning only when the
        // method returns true; length may be set even for a refused tag.
        length = 0;
        kind = default;
        color = default;
        size = 0f;
        int end = text.IndexOf('>', index + 1);
        int nextOpen = text.IndexOf('<', index + 1);
        closing = index + 1 < text.Length && text[index + 1] == '/';
        // Another '<' before the '>' means this one doesn't open a tag, so a stray "<" in "a < b
        // <i>" can't swallow the real tag.
        if (end < 0 || (nextOpen >= 0 && nextOpen < end))
        {
            return false;
        }

        ReadOnlySpan<char> body = text.AsSpan(index + 1, end - index - 1);
        if (closing)
        {
            // The body holds at least the slash here, since the '>' was found after it.
            body = body[1..];
        }

        int equals = body.IndexOf('=');
        ReadOnlySpan<char> name = equals < 0 ? body : body[..equals];
        // Trimming comes before unquoting, so spaces inside the quotes stay and make the value
        // fail. The name isn't trimmed, so "<color =red>" is text.
        ReadOnlySpan<char> value = equals < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(equals + 1)..].Trim());
        bool hasValue = equals >= 0;
        length = end - index + 1;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Color;
            return closing ? !hasValue : TryParseColor(value, out color);
        }

        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Size;
            return closing ? !hasValue : TryParseSize(value, baseSize, out size);
        }

        if (name.Equals("b", StringComparison.OrdinalIgnoreCase) || name.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            kind = name[0] is 'b' or 'B' ? TagKind.Bold : TagKind.Italic;
            return !hasValue;
        }

        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == value[^1] && value[0] is '"' or '\'' ? value[1..^1] : value;

    private static bool TryParseSize(ReadOnlySpan<char> value, float baseSize, out float size)
    {
        bool percent = value.EndsWith("%");
        ReadOnlySpan<char> number = percent ? value[..^1] : value;
        // Signs, exponents and spaces are refused, as is the empty value of a bare <size>.
        if (!float.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out size))
        {
            return false;
        }

        if (percent)
        {
            // The percentage is of the label's size, not the enclosing tag's: with a base of 20,
            // 150% gives 30 at any depth.
            size = baseSize * size / 100f;
        }

        // Checked after the percentage, so 3000% of 20 is refused. NaN and infinity fail here too.
        return size > 0f && size <= MaxSize;
    }

    /// <summary>A hex colour (#rgb, #rgba, #rrggbb, #rrggbbaa) or one of the named colours.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            ReadOnlySpan<char> hex = value[1..];
            if (hex.Length is not (3 or 4 or 6 or 8)
                || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
            {
                return false;
            }

            bool shortForm = hex.Length <= 4;
            bool hasAlpha = hex.Length is 4 or 8;
            int digits = shortForm ? 1 : 2;
            int channels = hasAlpha ? 4 : 3;
            // Alpha starts opaque and stays so when the loop covers only three channels.
            Span<byte> c = [0, 0, 0, 255];
            for (int k = 0; k < channels; k++)
            {
                // The first channel sits in the highest bits. For #f80 the shifts are 8, 4 and 0,
                // giving 15, 8 and 0; times 17 repeats the digit, so the result is 255, 136, 0.
                int shift = (channels - 1 - k) * digits * 4;
                uint v = (bits >> shift) & (shortForm ? 0xFu : 0xFFu);
                c[k] = (byte)(shortForm ? v * 17 : v);
            }

            color = new Color32(c[0], c[1], c[2], c[3]);
            return true;
        }

        if (s_Names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out Color32 named))
        {
            color = named;
            return true;
        }

        return false;
    }
}
