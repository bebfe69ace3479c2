/*
 * Tweens a transform's Position rather than its LocalPosition, reading and writing all three
 * components at once.
 */
using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening.Values;

internal readonly struct PositionAccess : ITweenAccess<Vector3>
{
    public static Vector3 Get(EngineObject target) => ((Transform)target).Position;

    public static void Set(EngineObject target, Vector3 value)
    {
        var t = (Transform)target;
        t.Position = value;
    }
}
