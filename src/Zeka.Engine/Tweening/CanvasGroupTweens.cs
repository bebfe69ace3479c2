using Zeka.Engine.Tweening.Values;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening;

public static class CanvasGroupTweens
{
    /// <summary>The group's alpha (kept in [0, 1] by the group, so overshooting eases stop at the ends).</summary>
    public static Tweener TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Recycled.New<float, FloatMath, CanvasGroupAlphaAccess>(group, end, duration, nameof(TweenAlpha));

    /// <summary>As <see cref="TweenAlpha"/>, from the world's pool.</summary>
    public static TweenHandle TweenAlphaRecycled(this CanvasGroup group, float end, float duration) =>
        Recycled.StartOrMissing<float, FloatMath, CanvasGroupAlphaAccess>(group, end, duration, nameof(TweenAlphaRecycled));
}
