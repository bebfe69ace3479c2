using System.Numerics;

namespace Zeka.Engine.Physics;

/// <summary>The shape of one overlap query: a point, a circle of <see cref="Radius"/> or a box of <see cref="Extents"/> around <see cref="Center"/>.</summary>
internal readonly record struct OverlapProbe(Vector2 Center, float Radius, Vector2 Extents, OverlapShape Shape)
{
    public bool Overlaps(Collider2D collider) => Shape switch
    {
        OverlapShape.Point => collider.OverlapPoint(Center),
        OverlapShape.Circle => collider.OverlapsCircle(Center, Radius),
        _ => collider.OverlapsBox(Center, Extents),
    };
}
