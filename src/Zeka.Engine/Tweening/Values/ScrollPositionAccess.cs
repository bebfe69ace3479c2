/*
 * Lets a tween read and write a scroll rect's normalized position; both methods cast, so another
 * target type throws InvalidCastException.
 */
using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening.Values;

internal readonly struct ScrollPositionAccess : ITweenAccess<Vector2>
{
    public static Vector2 Get(EngineObject target) => ((ScrollRect)target).NormalizedPosition;

    public static void Set(EngineObject target, Vector2 value)
    {
        var t = (ScrollRect)target;
        t.NormalizedPosition = value;
    }
}
