/*
 * Lets a tween read and write a slider's value; a target that is no Slider fails the cast.
 */
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening.Values;

internal readonly struct SliderValueAccess : ITweenAccess<float>
{
    public static float Get(EngineObject target) => ((Slider)target).Value;

    public static void Set(EngineObject target, float value)
    {
        var t = (Slider)target;
        t.Value = value;
    }
}
