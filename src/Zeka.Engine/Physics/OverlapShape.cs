namespace Zeka.Engine.Physics;

/// <summary>What an overlap query tests the colliders against.</summary>
internal enum OverlapShape
{
    Point,
    Circle,
    Box,
}
