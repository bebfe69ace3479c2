using Zeka.Engine.Scene;
using Zeka.Engine.Tweening.Values;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening;

public static class TextTweens
{
    /// <summary>
    /// Writes <paramref name="end"/> out over the label's text. With <paramref name="richText"/>, tags
    /// are not counted as characters and are never cut. With <paramref name="scrambleChars"/>, the
    /// characters not yet reached show as those characters (" " shows them as spaces); without, the
    /// label's old text shows through until it is overwritten.
    /// </summary>
    public static Tweener TweenText(this Text label, string end, float duration, bool richText = true, string? scrambleChars = null)
    {
        if (!EngineObject.IsAlive(label))
        {
            return Tweens.Missing(nameof(TweenText));
        }

        return Tweens.Launch(new TextTween(label, () => label.Content, s => label.Content = s, end, duration, richText, scrambleChars), label);
    }

    /// <summary>As <see cref="TweenText(Text, string, float, bool, string)"/>, scrambled by <paramref name="mode"/> (<paramref name="customChars"/> for the custom mode).</summary>
    public static Tweener TweenText(this Text label, string end, float duration, bool richText, ScrambleMode mode, string? customChars = null) =>
        label.TweenText(end, duration, richText, ScrambleChars.Of(mode, customChars));
}
