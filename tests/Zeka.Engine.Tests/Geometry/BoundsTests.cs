/*
 * Checks the box and ray arithmetic of Bounds, Ray and Ray2D: growing a box, finding the nearest
 * point, and meeting a ray or another box. The tests share s_Box, whose sides differ in length and
 * whose centre is off the origin, so mixed-up axes or a forgotten centre show up as wrong numbers.
 */
using System.Numerics;
using Zeka.Engine.Geometry;

namespace Zeka.Engine.Tests.Geometry;

public sealed class BoundsTests
{
    // The box from (-1, -1, -1) to (1, 3, 1).
    private static readonly Bounds s_Box = new(new Vector3(0, 1, 0), new Vector3(2, 4, 2));

    [Fact]
    public void EncapsulatingGrowsJustEnoughAndANegativeSizeIsNotKept()
    {
        // Growing is done on a local variable, because the other tests need s_Box as it is.
        Bounds box = s_Box;
        box.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), box.Min);
        Assert.Equal(new Vector3(3, 3, 1), box.Max);

        box.Encapsulate(new Bounds(new Vector3(0, -5, 0), Vector3.One));
        // A box of size 1 centred at Y -5 reaches down to -5.5. The point added next already lies
        // inside and must change nothing.
        Assert.Equal(-5.5f, box.Min.Y);
        box.Encapsulate(new Vector3(0, 0, 0));
        Assert.Equal(-5.5f, box.Min.Y);

        var flipped = new Bounds(Vector3.Zero, new Vector3(-2, 2, 2));
        Assert.Equal(Vector3.One, flipped.Extents);
        flipped.Expand(-10f);
        // Expanding by -10 would take the size 2 below zero, so it stops at zero on each axis.
        Assert.Equal(Vector3.Zero, flipped.Size);
    }

    [Theory]
    // point, inside, closest point
    [InlineData(0f, 0f, 0f, true, 0f, 0f, 0f)]
    [InlineData(1f, 3f, -1f, true, 1f, 3f, -1f)]
    [InlineData(5f, 1f, 0f, false, 1f, 1f, 0f)]
    [InlineData(-4f, 9f, 2f, false, -1f, 3f, 1f)]
    public void PointsOnTheFacesAreInsideAndOutsideOnesFindTheNearestFacePoint(float x, float y, float z, bool inside, float cx, float cy, float cz)
    {
        var point = new Vector3(x, y, z);

        Assert.Equal(inside, s_Box.Contains(point));
        // Each axis is clamped on its own: (-4, 9, 2) becomes (-1, 3, 1), at a squared distance of
        // 9 + 36 + 1 = 46. A point inside is its own closest point, at distance 0.
        Assert.Equal(new Vector3(cx, cy, cz), s_Box.ClosestPoint(point));
        Assert.Equal(Vector3.DistanceSquared(point, new Vector3(cx, cy, cz)), s_Box.SqrDistance(point));
    }

    /// <summary>
    /// Distance is in world units whatever the direction's length: from Y 10 down to the top face
    /// at 3 is 7, even with direction (0, -2, 0). A start inside the box gives 0, and so does a
    /// miss, so only the returned flag tells them apart. The diagonal from (-3, -1) enters at (-1,
    /// 1), which is 2 times the square root of 2 away. A zero direction from outside hits nothing.
    /// </summary>
    [Theory]
    // origin, direction, hits, distance
    [InlineData(-5f, 1f, 0f, 1f, 0f, 0f, true, 4f)]
    [InlineData(0f, 10f, 0f, 0f, -2f, 0f, true, 7f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, true, 0f)]
    [InlineData(-5f, 1f, 0f, -1f, 0f, 0f, false, 0f)]
    [InlineData(-5f, 5f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(-3f, -1f, 0f, 1f, 1f, 0f, true, 2.828427f)]
    [InlineData(-3f, -6f, 0f, 1f, 1f, 0f, false, 0f)]
    [InlineData(5f, 1f, 0f, 0f, 0f, 0f, false, 0f)]
    public void ARayMeetsTheBoxWhereItEnters(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));

        Assert.Equal(hits, s_Box.IntersectRay(ray, out float found));
        Assert.Equal(distance, found, 4);
    }

    [Fact]
    public void BoxesThatTouchIntersectAndRaysKeepAUnitDirection()
    {
        // This box starts at X 1, exactly on the face of s_Box, and counts as touching; moved by
        // 0.01 it leaves a gap.
        Assert.True(s_Box.Intersects(new Bounds(new Vector3(2, 0, 0), new Vector3(2, 2, 2))));
        Assert.False(s_Box.Intersects(new Bounds(new Vector3(2.01f, 0, 0), new Vector3(2, 2, 2))));

        var ray = new Ray2D(new Vector2(1, 1), new Vector2(0, 5));
        // The direction (0, 5) is shortened to (0, 1), so 3 units along it lead from (1, 1) to (1,
        // 4).
        Assert.Equal(new Vector2(1, 4), ray.GetPoint(3f));
        // A direction with NaN in it has no usable length and becomes zero instead of spreading
        // NaN.
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, new Vector3(float.NaN, 0, 0)).Direction);
    }
}
