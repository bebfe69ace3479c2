using System.Numerics;

namespace Zeka.Engine.Geometry;

/// <summary>A half-line in the plane from <see cref="Origin"/> along <see cref="Direction"/>, which is kept of unit length.</summary>
public readonly struct Ray2D
{
    public Ray2D(Vector2 origin, Vector2 direction)
    {
        Origin = origin;
        float length = direction.Length();
        Direction = length > 0f && float.IsFinite(length) ? direction / length : Vector2.Zero;
    }

    public Vector2 Origin { get; }

    /// <summary>Unit length, or zero when made from a zero or non-finite direction.</summary>
    public Vector2 Direction { get; }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector2 GetPoint(float distance) => Origin + (Direction * distance);

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
