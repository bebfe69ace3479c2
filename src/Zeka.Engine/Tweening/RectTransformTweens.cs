using System.Numerics;
using Zeka.Engine.Tweening.Values;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening;

/// <summary>
/// Tweens of a rect transform's layout values. Positions and sizes are not snapped to whole units.
/// The "Recycled" forms come from the world's pool (see <see cref="TransformTweens"/>).
/// </summary>
public static class RectTransformTweens
{
    public static Tweener TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        Recycled.New<Vector2, Vector2Math, AnchoredPositionAccess>(rect, end, duration, nameof(TweenAnchoredPosition));

    /// <summary>The anchored x alone; y stays free for other tweens or code.</summary>
    public static Tweener TweenAnchoredPositionX(this RectTransform rect, float end, float duration) =>
        Recycled.New<float, FloatMath, AnchoredXAccess>(rect, end, duration, nameof(TweenAnchoredPositionX));

    /// <summary>The anchored y alone; x stays free for other tweens or code.</summary>
    public static Tweener TweenAnchoredPositionY(this RectTransform rect, float end, float duration) =>
        Recycled.New<float, FloatMath, AnchoredYAccess>(rect, end, duration, nameof(TweenAnchoredPositionY));

    public static Tweener TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        Recycled.New<Vector2, Vector2Math, SizeDeltaAccess>(rect, end, duration, nameof(TweenSizeDelta));

    public static Tweener TweenPivot(this RectTransform rect, Vector2 end, float duration) =>
        Recycled.New<Vector2, Vector2Math, PivotAccess>(rect, end, duration, nameof(TweenPivot));

    public static Tweener TweenAnchorMin(this RectTransform rect, Vector2 end, float duration) =>
        Recycled.New<Vector2, Vector2Math, AnchorMinAccess>(rect, end, duration, nameof(TweenAnchorMin));

    public static Tweener TweenAnchorMax(this RectTransform rect, Vector2 end, float duration) =>
        Recycled.New<Vector2, Vector2Math, AnchorMaxAccess>(rect, end, duration, nameof(TweenAnchorMax));

    /// <summary>The local scale, all three axes: a z of 0 in <paramref name="end"/> takes z to 0.</summary>
    public static Tweener TweenScale(this RectTransform rect, Vector3 end, float duration) => rect.TweenLocalScale(end, duration);

    public static TweenHandle TweenAnchoredPositionRecycled(this RectTransform rect, Vector2 end, float duration) =>
        Recycled.StartOrMissing<Vector2, Vector2Math, AnchoredPositionAccess>(rect, end, duration, nameof(TweenAnchoredPositionRecycled));

    public static TweenHandle TweenAnchoredPositionXRecycled(this RectTransform rect, float end, float duration) =>
        Recycled.StartOrMissing<float, FloatMath, AnchoredXAccess>(rect, end, duration, nameof(TweenAnchoredPositionXRecycled));

    public static TweenHandle TweenAnchoredPositionYRecycled(this RectTransform rect, float end, float duration) =>
        Recycled.StartOrMissing<float, FloatMath, AnchoredYAccess>(rect, end, duration, nameof(TweenAnchoredPositionYRecycled));

    public static TweenHandle TweenSizeDeltaRecycled(this RectTransform rect, Vector2 end, float duration) =>
        Recycled.StartOrMissing<Vector2, Vector2Math, SizeDeltaAccess>(rect, end, duration, nameof(TweenSizeDeltaRecycled));
}
