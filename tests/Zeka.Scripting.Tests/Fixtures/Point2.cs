/*
 * Holds two floats as a value type, so assigning or passing it makes a copy.
 */
namespace Zeka.Scripting.Tests.Fixtures;

/// <summary>A value type with generated bindings.</summary>
public struct Point2
{
    public float X;

    public float Y;

    public Point2(float x, float y)
    {
        X = x;
        Y = y;
    }

    public readonly float Sum => X + Y;

    /// <summary>
    /// Changes the value in place; called on a copy, it leaves the source as it was.
    /// </summary>
    public void Shift(float dx)
    {
        X += dx;
    }
}
