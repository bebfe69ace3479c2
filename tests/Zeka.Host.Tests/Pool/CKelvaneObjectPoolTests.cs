/*
 * Checks named pools that copy a scene-object template or a bundle template and keep idle copies
 * inactive under a root object per pool. The constructor makes a new world current before the
 * manager is used, and each test reaches the pools through the manager or through the pool it
 * returns. Frame steps the world, which tests need before they look at destroyed objects or child
 * counts. The template's "spark" child marks a copy as made from it.
 */
using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Pool;
using Zeka.Host.Tests.Resources;

namespace Zeka.Host.Tests.Pool;

/// <summary>Named pools of scene-object copies under "Pools", driven frame by frame (destroys land at the frame's end).</summary>
public sealed class CKelvaneObjectPoolTests : IDisposable
{
    private readonly World m_World = new();
    private readonly MemoryLogSink m_Log = new();
    private readonly SceneObject m_Template;

    public CKelvaneObjectPoolTests()
    {
        World.Current = m_World;
        EngineLog.AddSink(m_Log);
        m_Template = new SceneObject("effect");
        new SceneObject("spark").Transform.SetParent(m_Template.Transform);
    }

    public void Dispose() => EngineLog.RemoveSink(m_Log);

    private static CKelvaneObjectPoolMgr Mgr => CKelvaneObjectPoolMgr.Instance;

    private void Frame() => m_World.Step(1f / 60f);

    [Fact]
    public void APoolMakesAtMostItsMaximumInAdvanceInactiveUnderItsRootInPools()
    {
        // The maximum comes before the number to make in advance: five are asked for, but the
        // maximum of 3 wins.
        CKelvaneObjectPool pool = Mgr.CreateKelvaneObjectPool(m_Template, "fx", 3, 5);

        SceneObject pools = m_World.FindByName("Pools")!;
        Assert.True(pools.KeepAcrossSceneChanges);
        SceneObject root = pools.Find("fx")!;
        Assert.Equal(3, root.Transform.ChildCount);
        Assert.All(root.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.All(root.Transform.Children, c => Assert.NotNull(c.SceneObject.Find("spark")));
        Assert.Equal(3, pool.count);
        Assert.Equal(("fx", 3), (pool.poolName, pool.maxCount));
    }

    [Fact]
    public void CreatingTwiceUnderOneNameWarnsAndKeepsTheFirstPool()
    {
        CKelvaneObjectPool first = Mgr.CreateKelvaneObjectPool(m_Template, "fx", 3, 1);

        CKelvaneObjectPool second = Mgr.CreateKelvaneObjectPool(new SceneObject("other"), "fx", 9, 2);

        Assert.Same(first, second);
        Assert.Equal(3, second.maxCount);
        // The "spark" child shows the copy still comes from the first template; the second
        // template and its maximum of 9 were ignored.
        Assert.NotNull(Mgr.Allocate("fx")!.Find("spark"));
        Assert.True(m_Log.Contains(LogLevel.Warning, "repeat create pool -> fx"));
    }

    [Fact]
    public void AllocateIsLastInFirstOutWithoutAParentAndMakesANewCopyWhenEmpty()
    {
        CKelvaneObjectPool pool = Mgr.CreateKelvaneObjectPool(m_Template, "fx", 10, 0);
        SceneObject a = pool.Allocate();
        SceneObject b = pool.Allocate();
        Assert.NotSame(a, b);
        Assert.True(a.ActiveSelf);
        pool.Recycle(a);
        pool.Recycle(b);

        Assert.Same(b, pool.Allocate());
        Assert.Same(a, Mgr.Allocate("fx"));
        // A reused copy comes back without a parent and still inactive, while a newly made one was
        // active above, so a caller has to activate what it allocates.
        Assert.Null(a.Parent);
        Assert.False(a.ActiveSelf);
        Assert.Equal(0, pool.count);
    }

    [Fact]
    public void BadRecyclesLogOrDestroyAndChangeNothingElse()
    {
        CKelvaneObjectPool pool = Mgr.CreateKelvaneObjectPool(m_Template, "fx", 10, 10);
        SceneObject one = pool.Allocate();
        Assert.True(pool.Recycle(one));
        SceneObject gone = pool.Allocate();
        SceneObject.Destroy(gone);

        Assert.False(pool.Recycle(one));
        Assert.False(pool.Recycle(gone));
        Assert.False(pool.Recycle(null!));
        Assert.Equal(3, m_Log.Count(LogLevel.Error, "recycle obj is null or repeat recycle"));
        // Ten were made and one was taken out and destroyed, which leaves nine; the three refused
        // calls change nothing.
        Assert.Equal(9, pool.count);

        var eleventh = new SceneObject("extra");
        // The first recycle only puts back what it took, and the second adds a copy made outside
        // the pool, which brings the count to the maximum of 10.
        Assert.True(pool.Recycle(pool.Allocate()) && pool.Recycle(SceneObject.Instantiate(m_Template)));
        // The pool is full, so the extra object is refused and also destroyed. The caller must not
        // go on using it.
        Assert.False(pool.Recycle(eleventh));
        Frame();
        Assert.True(eleventh.IsDestroyed);
        Assert.Equal(10, pool.count);
        // An unknown pool name gives false.
        Assert.False(Mgr.Recycle("nothing", one));
    }

    [Fact]
    public void LoweringTheMaximumDestroysTheSurplusAndClearingDestroysTheRoot()
    {
        CKelvaneObjectPool pool = Mgr.CreateKelvaneObjectPool(m_Template, "fx", 10, 10);
        SceneObject root = m_World.FindByName("Pools")!.Find("fx")!;
        SceneObject held = pool.Allocate();

        // One of ten is held, so nine are cached and five have to go; the child count falls only
        // once the frame has ended.
        pool.maxCount = 4;
        Frame();
        Assert.Equal(4, pool.count);
        Assert.Equal(4, root.Transform.ChildCount);

        Mgr.ClearKelvaneObjectPool("fx");
        Frame();
        Assert.True(root.IsDestroyed);
        // The held copy has no parent while it is out of the pool, so destroying the root does not
        // take it along.
        Assert.False(held.IsDestroyed);
        Assert.False(Mgr.CheckIsExistPool("fx"));
        // After clearing, the name is unknown again: Allocate returns null and logs an error, and
        // does not make a pool.
        Assert.Null(Mgr.Allocate("fx"));
        Assert.True(m_Log.Contains(LogLevel.Error, "the pool is null -> fx"));
    }

    [Fact]
    public void APoolOfABundleTemplateBuildsItWithItsSprites()
    {
        using var resources = new ResourceWorld();
        SceneTemplate panel = resources.Mgr.LoadGameObject("a", "panel")!;

        CKelvaneObjectPool pool = Mgr.CreateKelvaneObjectPool(panel, "panels", 2, 2);
        SceneObject built = pool.Allocate();

        Assert.Equal("Panel", built.Name);
        // The sprite must be in place on the built copy's Image, not just named in the template.
        Assert.Equal("star", built.Find("Star")!.GetComponent<Image>()!.Sprite!.Name);
        // Two were made in advance and one was taken, so one is left.
        Assert.Equal(1, pool.count);
    }
}
