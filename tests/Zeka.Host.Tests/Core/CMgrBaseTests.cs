/*
 * Tests how component managers derived from CMgrBase get their scene node on first access and get
 * a new one when the old can no longer serve. The two nested managers cache themselves in static
 * fields, which outlive a test, while the constructor makes a new world for each test. A cached
 * manager therefore has to be checked against World.Current before it is handed out. The tests
 * destroy a node, destroy the root or switch worlds, then read Instance again.
 */
using Zeka.Engine.Scene;
using Zeka.Host.Core;

namespace Zeka.Host.Tests.Core;

public sealed class CMgrBaseTests
{
    private readonly World m_World = new();

    public CMgrBaseTests()
    {
        World.Current = m_World;
    }

    [Fact]
    public void FirstAccessMakesTheNodeUnderOnePersistentRootWithoutInit()
    {
        CFirstTestMgr first = CFirstTestMgr.Instance;
        CSecondTestMgr second = CSecondTestMgr.Instance;

        Assert.Same(first, CFirstTestMgr.Instance);
        Assert.False(first.IsInit);
        // Single fails on two matches, so this shows that the second manager found the root made
        // for the first.
        SceneObject root = Assert.Single(m_World.RootObjects, o => o.Name == "MgrRoot");
        Assert.True(root.KeepAcrossSceneChanges);
        // Children stand in the order in which the managers were first accessed.
        Assert.Equal(new[] { "CFirstTestMgr", "CSecondTestMgr" }, root.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Same(first, root.Find("CFirstTestMgr")!.GetComponent<CFirstTestMgr>());
        Assert.Same(second, root.Find("CSecondTestMgr")!.GetComponent<CSecondTestMgr>());
    }

    [Fact]
    public void DestroyedNodeIsMadeAgainUninitialisedUnderTheSameRoot()
    {
        CFirstTestMgr old = CFirstTestMgr.Instance;
        old.Init();
        SceneObject root = old.SceneObject.Parent!;

        SceneObject.Destroy(old.SceneObject);
        // A frame is run between the destroy and the next access; the child count of 1 at the end
        // shows that the old node has left the root.
        m_World.Step(0.02f);
        CFirstTestMgr renewed = CFirstTestMgr.Instance;

        Assert.NotSame(old, renewed);
        Assert.False(renewed.IsInit);
        Assert.Same(root, renewed.SceneObject.Parent);
        Assert.Equal(1, root.Transform.ChildCount);
    }

    [Fact]
    public void DestroyedRootIsMadeAgain()
    {
        SceneObject oldRoot = CFirstTestMgr.Instance.SceneObject.Parent!;

        SceneObject.Destroy(oldRoot);
        m_World.Step(0.02f);
        CFirstTestMgr renewed = CFirstTestMgr.Instance;

        SceneObject root = Assert.Single(m_World.RootObjects, o => o.Name == "MgrRoot");
        Assert.NotSame(oldRoot, root);
        Assert.True(root.KeepAcrossSceneChanges);
        Assert.Same(root, renewed.SceneObject.Parent);
    }

    [Fact]
    public void ManagerOfAnotherWorldIsNotReused()
    {
        CFirstTestMgr old = CFirstTestMgr.Instance;
        var next = new World();
        // The old manager is not destroyed here, so its world is the one thing that rules it out.
        World.Current = next;

        CFirstTestMgr renewed = CFirstTestMgr.Instance;

        Assert.NotSame(old, renewed);
        Assert.Same(next, renewed.World);
        Assert.Single(next.RootObjects, o => o.Name == "MgrRoot");
    }

    // The accessor pattern of a component manager.
    private sealed class CFirstTestMgr : CMgrBase
    {
        private static CFirstTestMgr? s_Instance;

        /// <summary>
        /// Passing the field by ref lets the helper both test the cached manager and store a new
        /// one in it.
        /// </summary>
        public static CFirstTestMgr Instance => GetOrCreateNode(ref s_Instance, "CFirstTestMgr");

        public bool IsInit { get; private set; }

        public void Init() => IsInit = true;
    }

    // The same pattern written out, as a manager may do.
    private sealed class CSecondTestMgr : CMgrBase
    {
        private static CSecondTestMgr? s_Instance;

        public static CSecondTestMgr Instance
        {
            get
            {
                // The world check is needed as well as the null check: a manager from an earlier
                // world is still a non-null reference.
                if (s_Instance == null || s_Instance.World != World.Current)
                {
                    s_Instance = CreateNode<CSecondTestMgr>("CSecondTestMgr");
                }

                return s_Instance;
            }
        }
    }
}
