namespace Zeka.Engine.Tweening.Values;

internal enum TextCharKind : byte
{
    /// <summary>A character that counts (the first half of a surrogate pair included).</summary>
    Visible,

    /// <summary>The second half of a surrogate pair.</summary>
    Continuation,

    /// <summary>Part of a rich-text tag.</summary>
    Tag,
}
