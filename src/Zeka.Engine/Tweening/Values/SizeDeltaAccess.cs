/*
 * Lets a tween read and write a rect transform's size delta; the casts throw InvalidCastException
 * for a target of another type.
 */
using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening.Values;

internal readonly struct SizeDeltaAccess : ITweenAccess<Vector2>
{
    public static Vector2 Get(EngineObject target) => ((RectTransform)target).SizeDelta;

    public static void Set(EngineObject target, Vector2 value)
    {
        var t = (RectTransform)target;
        t.SizeDelta = value;
    }
}
