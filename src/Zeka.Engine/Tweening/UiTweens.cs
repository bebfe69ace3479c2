using System.Numerics;
using Zeka.Engine.Tweening.Values;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening;

/// <summary>
/// The UI module: tweens of the UI toolkit's own values that are not a transform's, a graphic's, a
/// group's, a slider's or a label's (those live with their kinds: <see cref="RectTransformTweens"/>,
/// <see cref="GraphicTweens"/>, <see cref="CanvasGroupTweens"/>, <see cref="SliderTweens"/>, <see cref="TextTweens"/>).
/// </summary>
public static class UiTweens
{
    /// <summary>A scroll view's normalized position (0 to 1 on each axis) to <paramref name="end"/>; each change fires its value-changed event.</summary>
    public static Tweener TweenNormalizedPosition(this ScrollRect scroll, Vector2 end, float duration) =>
        Recycled.New<Vector2, Vector2Math, ScrollPositionAccess>(scroll, end, duration, nameof(TweenNormalizedPosition));

    /// <summary>The horizontal part alone; the vertical one stays free.</summary>
    public static Tweener TweenHorizontalNormalizedPosition(this ScrollRect scroll, float end, float duration) =>
        scroll.TweenNormalizedPosition(new Vector2(end, 0f), duration).SetAxisConstraint(AxisConstraint.X);

    /// <summary>The vertical part alone; the horizontal one stays free.</summary>
    public static Tweener TweenVerticalNormalizedPosition(this ScrollRect scroll, float end, float duration) =>
        scroll.TweenNormalizedPosition(new Vector2(0f, end), duration).SetAxisConstraint(AxisConstraint.Y);
}
