using System.Runtime.CompilerServices;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening.Values;

/// <summary>
/// Writes a text out character by character. At progress p the first round(p × n) of the end
/// text's n characters are shown; the rest show as scramble characters when there are any,
/// otherwise the start text shows through from that point on.
/// </summary>
/// <remarks>
/// With rich text, tags ("&lt;b&gt;", "&lt;color=#f00&gt;", "&lt;/size&gt;") are not counted as
/// characters and are always written whole and in place, so styling never breaks mid-tween; the
/// start text shows through without its tags. A surrogate pair counts as one character.
/// A new string is made only when the shown text changes (every update with several scramble characters).
/// </remarks>
internal sealed class TextTween : Tweener
{
    private readonly Func<string> m_Getter;
    private readonly Action<string> m_Setter;
    private readonly bool m_RichText;
    private readonly string m_Scramble;
    private string m_Start = string.Empty;
    private string m_End;
    private TextCharMap m_EndMap;
    private string m_StartVisible = string.Empty;
    private int[] m_StartOffsets = [0];
    private char[] m_Buffer = [];
    private int m_LastShown = -1;
    private uint m_Random;

    public TextTween(EngineObject? target, Func<string> getter, Action<string> setter, string end, float duration, bool richText, string? scrambleChars)
        : base(target, duration)
    {
        m_Getter = getter;
        m_Setter = setter;
        m_End = end ?? string.Empty;
        m_RichText = richText;
        m_Scramble = scrambleChars ?? string.Empty;
        m_Random = (uint)RuntimeHelpers.GetHashCode(this) | 1u;
        m_EndMap = TextCharMap.Of(m_End, richText);
    }

    private protected override void CaptureStart()
    {
        m_Start = m_Getter() ?? string.Empty;
        if (IsRelative)
        {
            // Relative: the end is appended to the text the label had.
            m_End = m_Start + m_End;
            m_EndMap = TextCharMap.Of(m_End, m_RichText);
        }

        Prepare();
    }

    private protected override void SwapForFrom()
    {
        string current = m_Getter() ?? string.Empty;
        m_Start = IsRelative ? current + m_End : m_End;
        m_End = current;
        m_EndMap = TextCharMap.Of(m_End, m_RichText);
        Prepare();
        m_Setter(m_Start);
    }

    private protected override void Apply(float eased)
    {
        int total = m_EndMap.VisibleCount;
        int shown = Math.Clamp((int)((eased * total) + 0.5f), 0, total);
        bool randomScramble = m_Scramble.Length > 1;
        if (shown == m_LastShown && !(randomScramble && shown < total))
        {
            return;
        }

        m_LastShown = shown;
        m_Setter(shown == total ? m_End : Compose(shown));
    }

    private protected override void Increment(int loops)
    {
        // A text has no distance to add: each further loop writes the same text out again.
    }

    private void Prepare()
    {
        if (m_RichText)
        {
            var startMap = TextCharMap.Of(m_Start, true);
            m_StartVisible = startMap.StripTags(m_Start);
        }
        else
        {
            m_StartVisible = m_Start;
        }

        m_StartOffsets = TextCharMap.Of(m_StartVisible, false).VisibleOffsets(m_StartVisible);
        m_Buffer = new char[m_End.Length + m_StartVisible.Length];
        m_LastShown = -1;
    }

    private string Compose(int shown)
    {
        int length = 0;
        int visible = 0;
        string end = m_End;
        for (int i = 0; i < end.Length; i++)
        {
            TextCharKind kind = m_EndMap.Kinds[i];
            if (kind == TextCharKind.Tag)
            {
                m_Buffer[length++] = end[i];
                continue;
            }

            if (kind == TextCharKind.Continuation)
            {
                if (visible <= shown)
                {
                    m_Buffer[length++] = end[i];
                }

                continue;
            }

            if (visible < shown)
            {
                m_Buffer[length++] = end[i];
            }
            else if (m_Scramble.Length > 0)
            {
                m_Buffer[length++] = NextScrambleChar();
            }

            visible++;
        }

        if (m_Scramble.Length == 0)
        {
            int startCount = m_StartOffsets.Length - 1;
            if (shown < startCount)
            {
                int from = m_StartOffsets[shown];
                m_StartVisible.CopyTo(from, m_Buffer, length, m_StartVisible.Length - from);
                length += m_StartVisible.Length - from;
            }
        }

        return new string(m_Buffer, 0, length);
    }

    private char NextScrambleChar()
    {
        if (m_Scramble.Length == 1)
        {
            return m_Scramble[0];
        }

        // xorshift: cheap, no allocation, and good enough to flicker letters.
        uint x = m_Random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_Random = x;
        return m_Scramble[(int)(x % (uint)m_Scramble.Length)];
    }
}
