namespace Zeka.Engine.Tweening.Values;

/// <summary>The arithmetic a value tween needs of its value type.</summary>
internal interface ITweenMath<T>
{
    /// <summary>Unclamped: eases that overshoot go past the ends.</summary>
    static abstract T Lerp(T from, T to, float t);

    static abstract T Add(T a, T b);

    static abstract T Subtract(T a, T b);

    static abstract T Scale(T value, float factor);

    /// <summary><paramref name="current"/> with the components named by <paramref name="axes"/> taken from <paramref name="value"/>; a value without axes is <paramref name="value"/>.</summary>
    static virtual T WithAxes(T current, T value, AxisConstraint axes) => value;
}
