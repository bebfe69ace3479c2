/*
 * Color arithmetic for value tweens, built on the color type's operators and unclamped
 * interpolation, so an overshooting ease can leave the range between the ends.
 */
using Zeka.Engine.Rendering;

namespace Zeka.Engine.Tweening.Values;

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);

    public static Color Add(Color a, Color b) => a + b;

    public static Color Subtract(Color a, Color b) => a - b;

    public static Color Scale(Color value, float factor) => value * factor;
}
