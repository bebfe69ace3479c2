using System.Numerics;

namespace Zeka.Engine.Physics;

/// <summary>What a <see cref="Physics2D"/> ray met: the collider, where, the surface's outward normal there and how far along the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    /// <summary>False for the empty result of a ray that met nothing.</summary>
    public bool Hit => Collider is not null;
}
