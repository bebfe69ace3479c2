/*
 * Supplies component-wise Vector4 arithmetic for tweens.
 */
using System.Numerics;

namespace Zeka.Engine.Tweening.Values;

internal readonly struct Vector4Math : ITweenMath<Vector4>
{
    /// <summary>
    /// The factor is not clamped, so values below 0 or above 1 extrapolate beyond the two ends.
    /// </summary>
    public static Vector4 Lerp(Vector4 from, Vector4 to, float t) => from + ((to - from) * t);

    public static Vector4 Add(Vector4 a, Vector4 b) => a + b;

    public static Vector4 Subtract(Vector4 a, Vector4 b) => a - b;

    public static Vector4 Scale(Vector4 value, float factor) => value * factor;

    /// <summary>
    /// Each flag is tested separately, so X and W together take those two from value and keep Y and
    /// Z from current.
    /// </summary>
    public static Vector4 WithAxes(Vector4 current, Vector4 value, AxisConstraint axes) => new(
        (axes & AxisConstraint.X) != 0 ? value.X : current.X,
        (axes & AxisConstraint.Y) != 0 ? value.Y : current.Y,
        (axes & AxisConstraint.Z) != 0 ? value.Z : current.Z,
        (axes & AxisConstraint.W) != 0 ? value.W : current.W);
}
