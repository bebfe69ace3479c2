/*
 * Checks the two lookups: by path below one object, and by name across the roots of a world. Make
 * attaches children in call order, which decides which of two equal names is met first. Setting
 * World.Current lets the objects and the static FindByName work on the test's world.
 */
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Scene;

public sealed class FindTests
{
    private readonly World m_World = new();

    public FindTests()
    {
        World.Current = m_World;
    }

    [Fact]
    public void FindByPathWalksChildrenTakingTheFirstMatchAtEachStep()
    {
        SceneObject root = Make("root", null);
        SceneObject firstA = Make("a", root);
        SceneObject secondA = Make("a", root);
        SceneObject b = Make("b", secondA);
        SceneObject c = Make("c", firstA);

        Assert.Same(c, root.Find("a/c"));
        Assert.Same(firstA, root.Find("a"));
        // The first "a" has no "b": the walk does not try the second one.
        Assert.Null(root.Find("a/b"));
        Assert.Null(root.Find("missing/c"));
        Assert.Same(b, secondA.Find("b"));
        // Empty path segments, doubled or trailing, are skipped.
        Assert.Same(c, root.Find("a//c/"));
        Assert.Same(c.Transform, root.Transform.Find("a/c"));
    }

    [Fact]
    public void FindByNameSearchesEveryRootAndSkipsInactiveObjects()
    {
        SceneObject first = Make("first", null);
        SceneObject hidden = Make("target", first);
        hidden.SetActive(false);
        SceneObject second = Make("second", null);
        SceneObject target = Make("target", second);

        // The hidden namesake under the first root is passed over and the search goes on into the
        // next root.
        Assert.Same(target, SceneObject.FindByName("target"));
        Assert.Same(second, m_World.FindByName("second"));
        Assert.Null(m_World.FindByName("nothing"));

        // The target's own flag stays on; an inactive parent is enough to hide it from the search.
        second.SetActive(false);
        Assert.Null(SceneObject.FindByName("target"));
    }

    private static SceneObject Make(string name, SceneObject? parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent?.Transform, false);
        return obj;
    }
}
