using Zeka.Engine.Scene;
using Zeka.Engine.Tweening.Values;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening;

public static class CanvasGroupTweens
{
    /// <summary>The group's alpha (kept in [0, 1] by the group, so overshooting eases stop at the ends).</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration)
    {
        if (!EngineObject.IsAlive(group))
        {
            return Tweens.Missing(nameof(TweenAlpha));
        }

        return Tweens.Launch(new ValueTween<float, FloatMath>(group, () => group.Alpha, a => group.Alpha = a, end, duration), group);
    }
}
