/*
 * Lets a float tween read and write a CanvasGroup's alpha; a target of another type fails at the
 * cast.
 */
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening.Values;

internal readonly struct CanvasGroupAlphaAccess : ITweenAccess<float>
{
    public static float Get(EngineObject target) => ((CanvasGroup)target).Alpha;

    public static void Set(EngineObject target, float value)
    {
        var t = (CanvasGroup)target;
        t.Alpha = value;
    }
}
