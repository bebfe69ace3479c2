/*
 * Supplies component-wise Vector3 arithmetic for tweens.
 */
using System.Numerics;

namespace Zeka.Engine.Tweening.Values;

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    /// <summary>
    /// An unclamped factor lets overshooting easings pass the ends: from 0 to 10 at 1.1 gives 11.
    /// </summary>
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + ((to - from) * t);

    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public static Vector3 Scale(Vector3 value, float factor) => value * factor;

    /// <summary>
    /// Axes whose flag is clear keep the current component, so X alone leaves Y and Z.
    /// </summary>
    public static Vector3 WithAxes(Vector3 current, Vector3 value, AxisConstraint axes) => new(
        (axes & AxisConstraint.X) != 0 ? value.X : current.X,
        (axes & AxisConstraint.Y) != 0 ? value.Y : current.Y,
        (axes & AxisConstraint.Z) != 0 ? value.Z : current.Z);
}
