/*
 * Checks how a transform converts between local and world values when it gets a new parent, with
 * and without keeping its world placement, and that a hierarchy cannot contain a loop. MakeParent
 * supplies a parent that is moved, turned and scaled, so every part of the conversion shows in the
 * expected numbers, which AssertClose compares with a small tolerance.
 */
using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Scene;

public sealed class TransformTests
{
    private readonly World m_World = new();

    public TransformTests()
    {
        World.Current = m_World;
    }

    [Fact]
    public void SetParentKeepingTheWorldPlacementKeepsPositionRotationAndScale()
    {
        Transform parent = MakeParent();
        var child = new SceneObject("child").Transform;
        child.LocalPosition = new Vector3(5, 0, 0);
        child.LocalEulerAngles = new Vector3(0, 0, 30);
        child.LocalScale = new Vector3(3, 3, 3);

        child.SetParent(parent, keepWorldPosition: true);

        AssertClose(new Vector3(5, 0, 0), child.Position);
        AssertClose(new Vector3(0, 0, 30), child.EulerAngles);
        AssertClose(new Vector3(3, 3, 3), child.LossyScale);
        // Under a parent at (10, 0, 0) turned 90 degrees and scaled 2: 5 to the left is 2.5 local units up the parent's -y.
        AssertClose(new Vector3(0, 2.5f, 0), child.LocalPosition);
        // 30 - 90 is -60 degrees, which reads back as 300. The scale below is 3 / 2 = 1.5.
        AssertClose(new Vector3(0, 0, 300), child.LocalEulerAngles);
        AssertClose(new Vector3(1.5f, 1.5f, 1.5f), child.LocalScale);
    }

    [Fact]
    public void SetParentWithoutKeepingTheWorldPlacementKeepsTheLocalValues()
    {
        Transform parent = MakeParent();
        var child = new SceneObject("child").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalScale = new Vector3(3, 3, 3);

        child.SetParent(parent, keepWorldPosition: false);

        AssertClose(new Vector3(1, 0, 0), child.LocalPosition);
        AssertClose(new Vector3(3, 3, 3), child.LocalScale);
        // The local (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 2, 0), then moved by (10, 0,
        // 0). Another order of these steps would give another point.
        AssertClose(new Vector3(10, 2, 0), child.Position);
        AssertClose(new Vector3(0, 0, 90), child.EulerAngles);
        AssertClose(new Vector3(6, 6, 6), child.LossyScale);
        Assert.Same(parent, child.Parent);
        // A new object starts as a root, so gaining a parent must also take it off the world's
        // root list.
        Assert.DoesNotContain(child.SceneObject, m_World.RootObjects);
    }

    [Fact]
    public void ATransformCannotMoveUnderItselfOrItsChildren()
    {
        Transform parent = MakeParent();
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);

        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent, false));
        // The child is already below the parent, so this would close a loop. The refusal must
        // leave the existing link untouched.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child, false));
        Assert.Same(parent, child.Parent);
    }

    private static Transform MakeParent()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        return parent;
    }

    /// <summary>
    /// Angles are compared as plain numbers, so -60 and 300 do not count as equal here.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
