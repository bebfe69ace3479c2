/*
 * Tweens a RectTransform's pivot as a two-component value; Set replaces both components, so axis
 * constraints are merged by the caller beforehand.
 */
using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening.Values;

internal readonly struct PivotAccess : ITweenAccess<Vector2>
{
    public static Vector2 Get(EngineObject target) => ((RectTransform)target).Pivot;

    public static void Set(EngineObject target, Vector2 value)
    {
        var t = (RectTransform)target;
        t.Pivot = value;
    }
}
