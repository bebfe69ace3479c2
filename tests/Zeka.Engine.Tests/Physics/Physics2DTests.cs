/*
 * Checks the rays and overlap queries of Physics2D against two colliders with known geometry, a
 * box at the origin and a scaled circle to its right. The constructor makes a fresh World current
 * before it creates them, because the scene objects are made without naming a world. The theories
 * compare hits with values worked out by hand, and the facts cover layers, allocation, and how
 * enabling, moving or destroying an object changes what is found.
 */
using System.Numerics;
using Zeka.Engine.Physics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Physics;

public sealed class Physics2DTests
{
    private readonly World m_World = new();
    private readonly BoxCollider2D m_Box;
    private readonly CircleCollider2D m_Circle;

    // A box from (-1, -1) to (1, 1); a circle of radius 2 (1, scaled by 2) around (10, 1).
    public Physics2DTests()
    {
        World.Current = m_World;
        m_Box = new SceneObject("box").AddComponent<BoxCollider2D>();
        m_Box.Size = new Vector2(2, 2);

        var round = new SceneObject("round");
        round.Transform.Position = new Vector3(9, 0, 0);
        round.Transform.LocalScale = new Vector3(2, 1, 1);
        m_Circle = round.AddComponent<CircleCollider2D>();
        m_Circle.Radius = 1f;
        // The offset is scaled along with the object: x is 9 + 0.5 * 2 = 10 and y is 0 + 1 * 1 =
        // 1. The radius takes the x scale of 2, the larger of the two.
        m_Circle.Offset = new Vector2(0.5f, 1f);
    }

    /// <summary>
    /// From x -5 the box face at -1 is 4 away, so a limit of 3.9 misses. The direction (0, -3)
    /// still gives 4 from y 5 to y 1, so distance does not depend on the direction's length. A ray
    /// starting inside hits at once, with distance 0, its origin as the point and a normal against
    /// its direction. A zero direction or a NaN origin finds nothing.
    /// </summary>
    [Theory]
    // origin, direction, max distance, collider ("" for none), point, normal, distance
    [InlineData(-5f, 0f, 1f, 0f, 100f, "box", -1f, 0f, -1f, 0f, 4f)]
    [InlineData(0f, 5f, 0f, -3f, 100f, "box", 0f, 1f, 0f, 1f, 4f)]
    [InlineData(20f, 1f, -1f, 0f, 100f, "round", 12f, 1f, 1f, 0f, 8f)]
    [InlineData(4f, 1f, 1f, 0f, 100f, "round", 8f, 1f, -1f, 0f, 4f)]
    [InlineData(-5f, 0f, 1f, 0f, 3.9f, "", 0f, 0f, 0f, 0f, 0f)]
    [InlineData(-5f, 0f, -1f, 0f, 100f, "", 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f, 100f, "box", 0.5f, 0f, -1f, 0f, 0f)]
    [InlineData(-5f, 0f, 0f, 0f, 100f, "", 0f, 0f, 0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f, 0f, 100f, "", 0f, 0f, 0f, 0f, 0f)]
    public void ARayFindsTheNearestColliderWithWhereAndHowItMetIt(
        float ox, float oy, float dx, float dy, float maxDistance, string expected, float px, float py, float nx, float ny, float distance)
    {
        RaycastHit2D hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), maxDistance);

        Assert.Equal(expected, hit.Collider?.SceneObject.Name ?? "");
        // Only hits have a point, normal and distance to compare; the zeros in the other rows are
        // fillers.
        if (hit.Hit)
        {
            Assert.Equal(new Vector2(px, py), hit.Point, new ToleranceComparer());
            Assert.Equal(new Vector2(nx, ny), hit.Normal, new ToleranceComparer());
            Assert.Equal(distance, hit.Distance, 4);
        }
    }

    [Fact]
    public void ARayThroughBothStopsAtTheFirstAndTheLayerMaskSkipsIt()
    {
        m_Box.Layer = 3;
        // At y 0.5 the ray meets the box at x -1 and would meet the circle at about 8.06, so it
        // crosses both and order decides.
        Assert.Same(m_Box, Physics2D.Raycast(new Vector2(-5, 0.5f), Vector2.UnitX).Collider);
        // The mask has every bit set except bit 3, which hides only the box.
        Assert.Same(m_Circle, Physics2D.Raycast(new Vector2(-5, 0.5f), Vector2.UnitX, layerMask: ~(1 << 3)).Collider);
        Assert.Same(m_Box, Physics2D.OverlapPoint(Vector2.Zero, 1 << 3));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero, 1 << 4));

        // A mask is an int with 32 bits, and 1 << 40 would wrap round to 1 << 8. The setter
        // ignores the value and the layer stays 3.
        m_Box.Layer = 40;
        Assert.Equal(3, m_Box.Layer);
    }

    /// <summary>
    /// Touching counts: the point (1, 1) is the box's corner, and the circle of radius 3 at x 5
    /// just reaches x 8. From (2, 2) that corner is about 1.4142 away, so 1.415 finds it and 1.41
    /// does not. Box sizes are full widths, so size 2 at x 2 starts at x 1. The boxes of size 20
    /// cover both colliders: from x 6 the round one is nearer, about 2.1 to its edge against 5, and
    /// from x 4 the box is, 3 against about 4.1.
    /// </summary>
    [Theory]
    // query ("point", "circle", "box"), centre, radius or size, collider ("" for none)
    [InlineData("point", 1f, 1f, 0f, "box")]
    [InlineData("point", 1.01f, 0f, 0f, "")]
    [InlineData("point", 11.4f, 1f, 0f, "round")]
    [InlineData("circle", 2f, 2f, 1.415f, "box")]
    [InlineData("circle", 2f, 2f, 1.41f, "")]
    [InlineData("circle", 5f, 1f, 3f, "round")]
    [InlineData("circle", 5f, 1f, -1f, "")]
    [InlineData("box", 2f, 0f, 2f, "box")]
    [InlineData("box", 7f, 3f, 0.1f, "")]
    [InlineData("box", 7.5f, 1f, 1f, "round")]
    [InlineData("box", 6f, 0f, 20f, "round")]
    [InlineData("box", 4f, 0f, 20f, "box")]
    public void OverlapsFindTheColliderTheyTouchNearestTheirCentre(string query, float x, float y, float size, string expected)
    {
        var center = new Vector2(x, y);
        Collider2D? found = query switch
        {
            "point" => Physics2D.OverlapPoint(center),
            "circle" => Physics2D.OverlapCircle(center, size),
            _ => Physics2D.OverlapBox(center, new Vector2(size, size)),
        };

        Assert.Equal(expected, found?.SceneObject.Name ?? "");
    }

    [Fact]
    public void OverlapQueriesAllocateNothing()
    {
        void Queries()
        {
            Physics2D.OverlapPoint(new Vector2(1f, 1f));
            Physics2D.OverlapCircle(new Vector2(5f, 1f), 3f);
            Physics2D.OverlapBox(new Vector2(2f, 0f), new Vector2(2f, 2f));
        }

        // One unmeasured run lets first-call costs, such as lazy set-up, happen before the count
        // starts.
        Queries();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Queries();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void OnlyEnabledCollidersOnActiveObjectsAreFoundAndTheyFollowTheirObject()
    {
        m_Box.Enabled = false;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        m_Box.Enabled = true;
        m_Box.SceneObject.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        m_Box.SceneObject.SetActive(true);

        m_Box.Transform.Position = new Vector3(-20, 0, 0);
        // No step runs between the move and the query, so colliders must be read at their object's
        // present position.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        // The moved box spans x -21 to -19 and y -1 to 1, so this point lies just inside its upper
        // left corner.
        Assert.Same(m_Box, Physics2D.OverlapPoint(new Vector2(-20.9f, 0.9f)));

        SceneObject.Destroy(m_Box.SceneObject);
        // A step runs between Destroy and the query, so the test asks only that the collider is
        // gone by the next frame.
        m_World.Step(1f / 60f);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-20, 0)));
    }

    private sealed class ToleranceComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 1e-4f;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
