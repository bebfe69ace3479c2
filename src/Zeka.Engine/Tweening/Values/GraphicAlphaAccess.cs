/*
 * Tweens the alpha of a Graphic's color; Set reads the color afresh, so red, green and blue
 * changed meanwhile are kept.
 */
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening.Values;

internal readonly struct GraphicAlphaAccess : ITweenAccess<float>
{
    public static float Get(EngineObject target) => ((Graphic)target).Color.A;

    public static void Set(EngineObject target, float value)
    {
        var t = (Graphic)target;
        t.Color = t.Color with { A = value };
    }
}
