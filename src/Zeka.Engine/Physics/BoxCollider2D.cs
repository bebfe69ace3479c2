/*
 * Answers overlap and ray queries for an axis-aligned rectangle. Each query derives the box afresh
 * from WorldCenter and WorldExtents, so no world-space shape is cached here. Overlap tests compare
 * per-axis gaps or the nearest point, and touching edges count as overlap. Enters gives the
 * distance along a ray to the face where it comes in from outside, with that face's normal.
 */
using System.Numerics;

namespace Zeka.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> around the collider's centre, aligned with the world axes.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 m_Size = Vector2.One;

    /// <summary>Width and height before the object's scale; negative sides count as positive, non-numbers are ignored.</summary>
    public Vector2 Size
    {
        get => m_Size;
        set => m_Size = float.IsFinite(value.X) && float.IsFinite(value.Y) ? Vector2.Abs(value) : m_Size;
    }

    /// <summary>Half the world width and height.</summary>
    public Vector2 WorldExtents => Vector2.Abs(m_Size * WorldScale) * 0.5f;

    public override bool OverlapPoint(Vector2 point)
    {
        Vector2 gap = Vector2.Abs(point - WorldCenter) - WorldExtents;
        return gap.X <= 0f && gap.Y <= 0f;
    }

    internal override bool OverlapsCircle(Vector2 center, float radius)
    {
        Vector2 middle = WorldCenter;
        Vector2 extents = WorldExtents;
        // A circle centre inside the box clamps to itself, so the distance is zero and any radius
        // overlaps.
        Vector2 nearest = Vector2.Clamp(center, middle - extents, middle + extents);
        return Vector2.DistanceSquared(nearest, center) <= radius * radius;
    }

    internal override bool OverlapsBox(Vector2 center, Vector2 extents)
    {
        Vector2 gap = Vector2.Abs(center - WorldCenter) - (extents + WorldExtents);
        return gap.X <= 0f && gap.Y <= 0f;
    }

    internal override bool Enters(Vector2 origin, Vector2 direction, out float distance, out Vector2 normal)
    {
        Vector2 min = WorldCenter - WorldExtents;
        Vector2 max = WorldCenter + WorldExtents;
        float near = float.NegativeInfinity;
        float far = float.PositiveInfinity;
        normal = Vector2.Zero;
        distance = 0f;
        for (int axis = 0; axis < 2; axis++)
        {
            float from = origin[axis];
            float along = direction[axis];
            // A ray parallel to this pair of faces never crosses them, so it can hit only if it
            // starts between them; skipping also avoids a division by zero.
            if (along == 0f)
            {
                if (from < min[axis] || from > max[axis])
                {
                    return false;
                }

                continue;
            }

            float t1 = (min[axis] - from) / along;
            float t2 = (max[axis] - from) / along;
            float enter = MathF.Min(t1, t2);
            // The ray is in the box only once it is between both pairs of faces, so the later
            // entry decides distance and normal; on a tie X wins.
            if (enter > near)
            {
                near = enter;
                normal = axis == 0 ? new Vector2(-MathF.Sign(along), 0f) : new Vector2(0f, -MathF.Sign(along));
            }

            far = MathF.Min(far, MathF.Max(t1, t2));
        }

        // Rejects a ray that leaves one pair before entering the other, and one that starts inside
        // or points away. From (-3, 0) along (1, 0), a 2 by 2 box at the origin gives near 2, far
        // 4.
        if (near > far || near < 0f)
        {
            return false;
        }

        distance = near;
        return true;
    }
}
