/*
 * Supplies component-wise Vector2 arithmetic for tweens.
 */
using System.Numerics;

namespace Zeka.Engine.Tweening.Values;

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    /// <summary>
    /// The factor is not clamped, so an easing that overshoots, such as 1.1, goes past the end.
    /// </summary>
    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);

    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    public static Vector2 Scale(Vector2 value, float factor) => value * factor;

    /// <summary>
    /// With only X set, the result is value.X and current.Y.
    /// </summary>
    public static Vector2 WithAxes(Vector2 current, Vector2 value, AxisConstraint axes) => new(
        (axes & AxisConstraint.X) != 0 ? value.X : current.X,
        (axes & AxisConstraint.Y) != 0 ? value.Y : current.Y);
}
