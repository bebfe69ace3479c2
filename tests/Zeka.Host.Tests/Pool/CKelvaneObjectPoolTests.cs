using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Pool;

namespace Zeka.Host.Tests.Pool;

public sealed class CKelvaneObjectPoolTests : IDisposable
{
    private readonly MemoryLogSink m_Log = new();
    private readonly World m_World = new();
    private readonly SceneObject m_Template;

    public CKelvaneObjectPoolTests()
    {
        World.Current = m_World;
        EngineLog.AddSink(m_Log);
        m_Template = new SceneObject("template");
    }

    public void Dispose() => EngineLog.RemoveSink(m_Log);

    private static CKelvaneObjectPoolMgr Mgr => CKelvaneObjectPoolMgr.Instance;

    [Fact]
    public void APoolStartsWithAtMostItsMaximumOfInactiveClonesUnderItsRootUnderPools()
    {
        CKelvaneObjectPool pool = Mgr.CreateKelvaneObjectPool(m_Template, "fx", 3, 5);

        Assert.Equal(3, pool.count);
        SceneObject pools = m_World.RootObjects.Single(o => o.Name == "Pools");
        Assert.True(pools.KeepAcrossSceneChanges);
        SceneObject root = pools.Find("fx")!;
        Assert.Equal(3, root.Transform.ChildCount);
        Assert.All(root.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void CreatingTwiceUnderOneNameWarnsAndReturnsTheFirstPool()
    {
        CKelvaneObjectPool first = Mgr.CreateKelvaneObjectPool(m_Template, "fx", 3, 0);
        CKelvaneObjectPool second = Mgr.CreateKelvaneObjectPool(new SceneObject("other"), "fx", 8, 2);

        Assert.Same(first, second);
        Assert.Equal(0, first.count);
        Assert.True(m_Log.Contains(LogLevel.Warning, "repeat create pool -> fx"));
        Assert.StartsWith("template", Mgr.Allocate("fx")!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void ObjectsComeBackLastInFirstOutWithoutAParentAndANewCloneWhenEmpty()
    {
        CKelvaneObjectPool pool = Mgr.CreateKelvaneObjectPool(m_Template, "fx", 10, 0);
        SceneObject a = pool.Allocate();
        SceneObject b = pool.Allocate();
        Assert.NotSame(a, b);
        Assert.True(pool.Recycle(a));
        Assert.True(pool.Recycle(b));

        Assert.Same(b, pool.Allocate());
        Assert.Null(b.Parent);
        Assert.False(b.ActiveSelf);
        Assert.Same(a, Mgr.Allocate("fx"));
        Assert.Equal(0, pool.count);
        SceneObject fresh = pool.Allocate();
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
    }

    [Fact]
    public void RecyclingTwiceOrADestroyedObjectIsRefusedAndLogged()
    {
        CKelvaneObjectPool pool = Mgr.CreateKelvaneObjectPool(m_Template, "fx", 10, 0);
        SceneObject obj = pool.Allocate();
        Assert.True(pool.Recycle(obj));
        Assert.False(pool.Recycle(obj));
        Assert.Equal(1, pool.count);

        SceneObject gone = SceneObject.Instantiate(m_Template);
        SceneObject.Destroy(gone);
        Assert.False(pool.Recycle(gone));
        Assert.False(pool.Recycle(null!));
        Assert.Equal(1, pool.count);
        Assert.Equal(3, m_Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "recycle obj is null or repeat recycle"));
    }

    [Fact]
    public void AFullPoolDestroysWhatComesBackAndALowerMaximumDestroysTheSurplus()
    {
        CKelvaneObjectPool pool = Mgr.CreateKelvaneObjectPool(m_Template, "fx", 10, 10);
        SceneObject extra = pool.Allocate();
        Assert.True(pool.Recycle(extra));
        SceneObject eleventh = SceneObject.Instantiate(m_Template);
        Assert.False(pool.Recycle(eleventh));
        Assert.True(eleventh.IsDestroyed);
        Assert.Equal(10, pool.count);

        pool.maxCount = 4;
        Assert.Equal(4, pool.count);
        m_World.Step(0.02f);
        Assert.Equal(4, m_World.RootObjects.Single(o => o.Name == "Pools").Find("fx")!.Transform.ChildCount);
    }

    [Fact]
    public void ClearingAPoolDestroysItsObjectsAndRootAndForgetsItsName()
    {
        CKelvaneObjectPool pool = Mgr.CreateKelvaneObjectPool(m_Template, "fx", 5, 2);
        SceneObject root = m_World.RootObjects.Single(o => o.Name == "Pools").Find("fx")!;

        Mgr.ClearKelvaneObjectPool("fx");

        Assert.True(root.IsDestroyed);
        Assert.False(Mgr.CheckIsExistPool("fx"));
        Assert.Null(Mgr.Allocate("fx"));
        Assert.True(m_Log.Contains(LogLevel.Error, "the pool is null -> fx"));
        Assert.False(Mgr.Recycle("fx", m_Template));
        Assert.False(m_Template.IsDestroyed);
    }
}
