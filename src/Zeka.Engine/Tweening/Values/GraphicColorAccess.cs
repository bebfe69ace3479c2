/*
 * Tweens a Graphic's whole color, alpha included, so each write replaces changes made to any
 * channel in the meantime.
 */
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening.Values;

internal readonly struct GraphicColorAccess : ITweenAccess<Color>
{
    public static Color Get(EngineObject target) => ((Graphic)target).Color;

    public static void Set(EngineObject target, Color value)
    {
        var t = (Graphic)target;
        t.Color = value;
    }
}
