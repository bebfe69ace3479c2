using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Physics;

/// <summary>
/// Ray and overlap queries on the enabled 2D colliders of <see cref="World.Current"/>. A query
/// gives one collider: the nearest along the ray, or for an overlap the one whose centre is
/// nearest the query's (the older collider on a tie). Bad input (non-numbers, a zero direction, a
/// negative size) finds nothing.
/// </summary>
public static class Physics2D
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>
    /// The first collider the ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// meets within <paramref name="distance"/>. A ray that starts inside a collider meets it at
    /// distance 0, with the normal against the ray.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        float length = direction.Length();
        if (!IsFinite(origin) || !(length > 0f) || !float.IsFinite(length) || float.IsNaN(distance) || distance < 0f)
        {
            return default;
        }

        Vector2 unit = direction / length;
        RaycastHit2D best = default;
        foreach (Collider2D collider in World.Current.Colliders2D)
        {
            if (!OnLayer(collider, layerMask))
            {
                continue;
            }

            float found;
            Vector2 normal;
            if (collider.OverlapPoint(origin))
            {
                found = 0f;
                normal = -unit;
            }
            else if (!collider.Enters(origin, unit, out found, out normal))
            {
                continue;
            }

            if (found <= distance && (!best.Hit || found < best.Distance))
            {
                best = new RaycastHit2D(collider, origin + (unit * found), normal, found);
            }
        }

        return best;
    }

    /// <summary>The collider that holds <paramref name="point"/>; null when none does.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) =>
        IsFinite(point) ? Nearest(new OverlapProbe(point, 0f, Vector2.Zero, OverlapShape.Point), layerMask) : null;

    /// <summary>A collider that overlaps or touches the circle; null when none does.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers) =>
        IsFinite(center) && float.IsFinite(radius) && radius >= 0f ? Nearest(new OverlapProbe(center, radius, Vector2.Zero, OverlapShape.Circle), layerMask) : null;

    /// <summary>A collider that overlaps or touches the axis-aligned box of <paramref name="size"/> around <paramref name="center"/>; null when none does.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, int layerMask = AllLayers)
    {
        if (!IsFinite(center) || !IsFinite(size) || size.X < 0f || size.Y < 0f)
        {
            return null;
        }

        return Nearest(new OverlapProbe(center, 0f, size * 0.5f, OverlapShape.Box), layerMask);
    }

    // A shape as a value, so that a query made every frame allocates nothing.
    private static Collider2D? Nearest(in OverlapProbe probe, int layerMask)
    {
        Vector2 center = probe.Center;
        Collider2D? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (Collider2D collider in World.Current.Colliders2D)
        {
            if (!OnLayer(collider, layerMask) || !probe.Overlaps(collider))
            {
                continue;
            }

            float distance = Vector2.DistanceSquared(center, collider.WorldCenter);
            if (best is null || distance < bestDistance)
            {
                best = collider;
                bestDistance = distance;
            }
        }

        return best;
    }

    private static bool OnLayer(Collider2D collider, int layerMask) => (layerMask & (1 << collider.Layer)) != 0;

    private static bool IsFinite(Vector2 value) => float.IsFinite(value.X) && float.IsFinite(value.Y);
}
