/*
 * Answers overlap and ray queries for a circle, working from WorldCenter and WorldRadius, which
 * are read anew for each query. Overlap tests compare squared distances with squared radii, so
 * they need no square root and count touching as overlap. Enters solves a quadratic for the point
 * where a ray comes in from outside.
 */
using System.Numerics;

namespace Zeka.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> around the collider's centre, scaled by the larger of the object's two scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float m_Radius = 0.5f;

    /// <summary>The radius before the object's scale; negative values and non-numbers are ignored.</summary>
    public float Radius
    {
        get => m_Radius;
        set => m_Radius = float.IsFinite(value) && value >= 0f ? value : m_Radius;
    }

    public float WorldRadius
    {
        get
        {
            // Absolute values keep the radius from turning negative when an object is mirrored by
            // a negative scale.
            Vector2 scale = Vector2.Abs(WorldScale);
            return m_Radius * MathF.Max(scale.X, scale.Y);
        }
    }

    public override bool OverlapPoint(Vector2 point)
    {
        float radius = WorldRadius;
        return Vector2.DistanceSquared(point, WorldCenter) <= radius * radius;
    }

    internal override bool OverlapsCircle(Vector2 center, float radius)
    {
        float reach = WorldRadius + radius;
        return Vector2.DistanceSquared(center, WorldCenter) <= reach * reach;
    }

    internal override bool OverlapsBox(Vector2 center, Vector2 extents)
    {
        Vector2 middle = WorldCenter;
        // The box point nearest the circle's centre, or the centre itself when it lies inside the
        // box.
        Vector2 nearest = Vector2.Clamp(middle, center - extents, center + extents);
        float radius = WorldRadius;
        return Vector2.DistanceSquared(nearest, middle) <= radius * radius;
    }

    internal override bool Enters(Vector2 origin, Vector2 direction, out float distance, out Vector2 normal)
    {
        Vector2 middle = WorldCenter;
        float radius = WorldRadius;
        Vector2 toOrigin = origin - middle;

        // |toOrigin + t * direction| = radius, with direction of unit length.
        float b = Vector2.Dot(toOrigin, direction);
        // Negative when the origin is inside the circle. With radius 0.5 at (0, 0), origin (-3, 0)
        // and direction (1, 0), b is -3, c is 8.75, the discriminant 0.25 and enter 2.5.
        float c = toOrigin.LengthSquared() - (radius * radius);
        float discriminant = (b * b) - c;
        distance = 0f;
        normal = Vector2.Zero;
        if (discriminant < 0f)
        {
            return false;
        }

        float enter = -b - MathF.Sqrt(discriminant);
        // The smaller root is negative when the ray starts inside or the circle lies behind it;
        // neither counts as entering.
        if (enter < 0f)
        {
            return false;
        }

        distance = enter;
        Vector2 outward = origin + (direction * enter) - middle;
        // With a zero radius the hit is the centre itself, and normalizing a zero vector would
        // give NaN.
        normal = outward == Vector2.Zero ? -direction : Vector2.Normalize(outward);
        return true;
    }
}
