namespace Zeka.Engine.Tweening.Values;

/// <summary>Which characters of a text are visible characters, the second half of a surrogate pair, or part of a rich-text tag.</summary>
internal readonly struct TextCharMap
{
    private TextCharMap(TextCharKind[] kinds, int visibleCount)
    {
        Kinds = kinds;
        VisibleCount = visibleCount;
    }

    public TextCharKind[] Kinds { get; }

    public int VisibleCount { get; }

    public static TextCharMap Of(string text, bool richText)
    {
        var kinds = new TextCharKind[text.Length];
        int visible = 0;
        int i = 0;
        while (i < text.Length)
        {
            int tagLength = richText ? TagLength(text, i) : 0;
            if (tagLength > 0)
            {
                kinds.AsSpan(i, tagLength).Fill(TextCharKind.Tag);
                i += tagLength;
                continue;
            }

            kinds[i] = TextCharKind.Visible;
            visible++;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                kinds[i + 1] = TextCharKind.Continuation;
                i += 2;
            }
            else
            {
                i++;
            }
        }

        return new TextCharMap(kinds, visible);
    }

    /// <summary>
    /// The length of the tag that starts at <paramref name="index"/>, or 0. A tag is "&lt;" then a
    /// letter, "/" or "#", then anything but "&lt;" up to "&gt;"; a lone "&lt;" is a visible character.
    /// </summary>
    public static int TagLength(string text, int index)
    {
        if (text[index] != '<' || index + 2 >= text.Length)
        {
            return 0;
        }

        char first = text[index + 1];
        if (!(char.IsAsciiLetter(first) || first == '/' || first == '#'))
        {
            return 0;
        }

        for (int j = index + 2; j < text.Length; j++)
        {
            if (text[j] == '>')
            {
                return j - index + 1;
            }

            if (text[j] == '<')
            {
                return 0;
            }
        }

        return 0;
    }

    public string StripTags(string text)
    {
        var chars = new char[text.Length];
        int length = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (Kinds[i] != TextCharKind.Tag)
            {
                chars[length++] = text[i];
            }
        }

        return new string(chars, 0, length);
    }

    /// <summary>Where each visible character begins, with the text's length as the last entry.</summary>
    public int[] VisibleOffsets(string text)
    {
        var offsets = new int[VisibleCount + 1];
        int k = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (Kinds[i] == TextCharKind.Visible)
            {
                offsets[k++] = i;
            }
        }

        offsets[k] = text.Length;
        return offsets;
    }
}
