using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening.Values;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening;

/// <summary>Tweens of a rect transform's layout values. Positions and sizes are not snapped to whole units.</summary>
public static class RectTransformTweens
{
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration)
    {
        if (!EngineObject.IsAlive(rect))
        {
            return Tweens.Missing(nameof(TweenAnchoredPosition));
        }

        return Tweens.Launch(new ValueTween<Vector2, Vector2Math>(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration), rect);
    }

    /// <summary>The anchored x alone; y stays free for other tweens or code.</summary>
    public static Tween TweenAnchoredPositionX(this RectTransform rect, float end, float duration)
    {
        if (!EngineObject.IsAlive(rect))
        {
            return Tweens.Missing(nameof(TweenAnchoredPositionX));
        }

        return Tweens.Launch(new ValueTween<float, FloatMath>(rect, () => rect.AnchoredPosition.X, x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x }, end, duration), rect);
    }

    /// <summary>The anchored y alone; x stays free for other tweens or code.</summary>
    public static Tween TweenAnchoredPositionY(this RectTransform rect, float end, float duration)
    {
        if (!EngineObject.IsAlive(rect))
        {
            return Tweens.Missing(nameof(TweenAnchoredPositionY));
        }

        return Tweens.Launch(new ValueTween<float, FloatMath>(rect, () => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, end, duration), rect);
    }

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 end, float duration)
    {
        if (!EngineObject.IsAlive(rect))
        {
            return Tweens.Missing(nameof(TweenSizeDelta));
        }

        return Tweens.Launch(new ValueTween<Vector2, Vector2Math>(rect, () => rect.SizeDelta, v => rect.SizeDelta = v, end, duration), rect);
    }

    /// <summary>The local scale, all three axes: a z of 0 in <paramref name="end"/> takes z to 0.</summary>
    public static Tween TweenScale(this RectTransform rect, Vector3 end, float duration) => rect.TweenLocalScale(end, duration);
}
