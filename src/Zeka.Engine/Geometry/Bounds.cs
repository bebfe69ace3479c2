using System.Numerics;

namespace Zeka.Engine.Geometry;

/// <summary>An axis-aligned box by its centre and extents (half its size); the faces count as inside.</summary>
public struct Bounds : IEquatable<Bounds>
{
    private Vector3 m_Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        m_Extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 Center { get; set; }

    /// <summary>Half the size on each axis; never negative.</summary>
    public Vector3 Extents
    {
        readonly get => m_Extents;
        set => m_Extents = Vector3.Abs(value);
    }

    public Vector3 Size
    {
        readonly get => m_Extents * 2f;
        set => m_Extents = Vector3.Abs(value) * 0.5f;
    }

    public readonly Vector3 Min => Center - m_Extents;

    public readonly Vector3 Max => Center + m_Extents;

    public static bool operator ==(Bounds left, Bounds right) => left.Equals(right);

    public static bool operator !=(Bounds left, Bounds right) => !left.Equals(right);

    /// <summary>Sets the box to span from <paramref name="min"/> to <paramref name="max"/> (taken per axis, whichever is smaller).</summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Vector3 low = Vector3.Min(min, max);
        Vector3 high = Vector3.Max(min, max);
        Center = (low + high) * 0.5f;
        m_Extents = (high - low) * 0.5f;
    }

    /// <summary>Grows the box just enough to hold <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box just enough to hold <paramref name="other"/>.</summary>
    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>Grows the size by <paramref name="amount"/> on every axis (shrinking stops at zero).</summary>
    public void Expand(float amount) => Size = Vector3.Max(Size + new Vector3(amount), Vector3.Zero);

    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min;
        Vector3 max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>True when the two boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 gap = Vector3.Abs(Center - other.Center) - (m_Extents + other.m_Extents);
        return gap.X <= 0f && gap.Y <= 0f && gap.Z <= 0f;
    }

    /// <summary>True when the ray meets the box, with the distance along it to where it enters (0 when it starts inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        if (ray.Direction == Vector3.Zero)
        {
            return Contains(ray.Origin);
        }

        float near = 0f;
        float far = float.PositiveInfinity;
        Vector3 min = Min;
        Vector3 max = Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float origin = ray.Origin[axis];
            float direction = ray.Direction[axis];
            if (direction == 0f)
            {
                if (origin < min[axis] || origin > max[axis])
                {
                    return false;
                }

                continue;
            }

            float t1 = (min[axis] - origin) / direction;
            float t2 = (max[axis] - origin) / direction;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far)
            {
                return false;
            }
        }

        distance = near;
        return true;
    }

    /// <summary>The point of the box nearest <paramref name="point"/>; the point itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>The squared distance from <paramref name="point"/> to the box; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    public readonly bool Equals(Bounds other) => Center == other.Center && m_Extents == other.m_Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Center, m_Extents);

    public override readonly string ToString() => $"Center: {Center}, Extents: {m_Extents}";
}
