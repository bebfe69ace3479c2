/*
 * Checks how CActionMgr runs containers: registration, the stepping pass, disposal, and changes
 * made from callbacks while a pass is under way. ActionWorld supplies an initialised manager,
 * empty pools and a captured log. The tests call Update on the manager themselves and never step
 * the world, so each Update is exactly one pass. Most use ProbeContainer, which records its steps
 * and disposals and can run a callback on each step.
 */
using Zeka.Engine.Platform;
using Zeka.Host.Actions;
using Zeka.Host.Actions.Containers;
using Zeka.Host.Actions.Leaves;
using Zeka.Host.Pool;

namespace Zeka.Host.Tests.Actions;

public sealed class CActionMgrTests
{
    [Fact]
    public void EveryUseBeforeInitOnlyLogs()
    {
        using var w = new ActionWorld();
        // A separate manager is needed here, because ActionWorld has already initialised the
        // shared one.
        var mgr = new CActionMgr();
        var probe = new ProbeContainer(1);

        mgr.RunAction(probe);
        mgr.Update(0.1f);
        mgr.StopAction(probe);

        Assert.Equal(3, w.Log.Count(LogLevel.Error, "CActionMgr Error : not init"));
        Assert.Equal(0, probe.Probe.Steps);
        Assert.Equal(0, mgr.RunningCount);
    }

    [Fact]
    public void InitGivesTheTenPoolsAMaximumOfFiveAndMakesNothing()
    {
        using var w = new ActionWorld();
        IReadOnlyList<(Func<int> Max, Func<int> Count, Action<int> SetMax)> pools =
        [
            Pool<CSequenceContainer>(), Pool<CSpawnContainer>(), Pool<CRepeatContainer>(), Pool<CRepeatForeverContainer>(),
            Pool<CDelayAction>(), Pool<CEventAction>(), Pool<CMoveAction>(), Pool<CScaleAction>(), Pool<CAlphaAction>(), Pool<CRotateAction>(),
        ];
        // ActionWorld has already called Init once. Clearing the maximum first makes sure that the
        // values checked below come from the second call.
        foreach (var pool in pools)
        {
            pool.SetMax(0);
        }

        var running = new ProbeContainer(100);
        w.Mgr.RunAction(running);
        w.Mgr.Init();

        Assert.All(pools, p => Assert.Equal(CActionMgr.MAX_SIZE, p.Max()));
        Assert.All(pools, p => Assert.Equal(0, p.Count()));
        // Init also drops whatever was still running, here the probe with 100 steps to go.
        Assert.Equal(0, w.Mgr.RunningCount);
    }

    [Fact]
    public void PassStepsWithTheGivenTimeAndDisposesFinishedContainersOnce()
    {
        using var w = new ActionWorld();
        var journal = new List<string>();
        var first = new ProbeContainer(1, journal, "first");
        var second = new ProbeContainer(2, journal, "second");
        w.Mgr.RunAction(first);
        w.Mgr.RunAction(second);

        // The first pass steps both and finishes "first", the second pass finishes "second", and
        // the third finds nothing left. A second disposal of either would show in the counts.
        w.Mgr.Update(0.25f);
        w.Mgr.Update(0.5f);
        w.Mgr.Update(0.5f);

        // Last added is stepped first.
        Assert.Equal(["second", "first", "second"], journal);
        Assert.Equal([0.25f, 0.5f], second.Probe.Times);
        Assert.Equal(1, first.Probe.Disposals);
        Assert.Equal(1, second.Probe.Disposals);
        Assert.Equal(0, w.Mgr.RunningCount);
    }

    [Fact]
    public void StoppingAContainerThatIsNotRunningLogs()
    {
        using var w = new ActionWorld();
        var probe = new ProbeContainer(1);

        w.Mgr.StopAction(probe);

        Assert.True(w.Log.Contains(LogLevel.Error, "CActionMgr Error : the action is not included in list"));
        Assert.Equal(0, probe.Probe.Disposals);
    }

    [Fact]
    public void StoppingOutsideAPassRemovesWithoutDisposing()
    {
        using var w = new ActionWorld();
        CSequenceContainer sequence = CSequenceContainer.Allocate().Append(CDelayAction.Allocate(10f));
        w.Mgr.RunAction(sequence);
        w.Mgr.Update(0.1f);

        w.Mgr.StopAction(sequence);
        w.Mgr.Update(0.1f);

        Assert.Equal(0, w.Mgr.RunningCount);
        // Outside a pass the container goes back to its caller undisposed, and the caller has to
        // call Dispose to recycle it.
        Assert.False(sequence.isRecycle);
        sequence.Dispose();
        Assert.True(sequence.isRecycle);
        Assert.Empty(w.Log.Entries);
    }

    [Fact]
    public void StoppedFromACallbackDuringAPassItIsDisposedAfterThePassOnce()
    {
        using var w = new ActionWorld();
        var journal = new List<string>();
        var victim = new ProbeContainer(100, journal, "victim");
        var stopper = new ProbeContainer(100, journal, "stopper");
        w.Mgr.RunAction(victim);
        // Added last, so it is stepped before the victim. The stop therefore arrives while the
        // victim's own step in this pass is still to come.
        w.Mgr.RunAction(stopper);
        stopper.OnStep = () =>
        {
            w.Mgr.StopAction(victim);
            // During a pass the stop is only noted; disposing at once would pull the victim from
            // under the running loop.
            Assert.Equal(0, victim.Probe.Disposals);
        };

        w.Mgr.Update(0.1f);

        // Still stepped in the rest of this pass, then gone.
        Assert.Equal(["stopper", "victim"], journal);
        Assert.Equal(1, victim.Probe.Disposals);
        Assert.Equal(1, w.Mgr.RunningCount);
        w.Mgr.Update(0.1f);
        Assert.Equal(1, victim.Probe.Steps);
        Assert.Equal(1, victim.Probe.Disposals);
    }

    [Fact]
    public void AContainerThatFinishesInThePassItIsStoppedInIsDisposedOnce()
    {
        using var w = new ActionWorld();
        CSequenceContainer sequence = CSequenceContainer.Allocate();
        // The sequence is appended to after its creation because the callback has to capture it.
        // Its only action stops it, so it is both stopped and finished in one pass and must still
        // be disposed just once.
        sequence.Append(CEventAction.Allocate(() => w.Mgr.StopAction(sequence)));
        w.Mgr.RunAction(sequence);

        w.Mgr.Update(0.1f);
        Assert.Equal(0, w.Mgr.RunningCount);
        Assert.True(sequence.isRecycle);
        Assert.Empty(w.Log.Entries);
    }

    [Fact]
    public void AContainerStartedFromACallbackIsFirstSteppedInTheNextPass()
    {
        using var w = new ActionWorld();
        var late = new ProbeContainer(100);
        var starter = new ProbeContainer(100);
        starter.OnStep = () =>
        {
            // The probe counts a step before running its callback, so this holds in the first pass
            // only and late is added once.
            if (starter.Probe.Steps == 1)
            {
                w.Mgr.RunAction(late);
            }
        };
        w.Mgr.RunAction(starter);

        w.Mgr.Update(0.1f);
        Assert.Equal(0, late.Probe.Steps);
        // The new container is already registered after the first pass, though it has not been
        // stepped yet.
        Assert.Equal(2, w.Mgr.RunningCount);

        w.Mgr.Update(0.1f);
        Assert.Equal(1, late.Probe.Steps);
    }

    [Fact]
    public void AThrowingContainerIsDroppedAndTheRestRunOn()
    {
        using var w = new ActionWorld();
        var healthy = new ProbeContainer(100);
        // Added last and so stepped first, which means the healthy probe's step proves that the
        // pass went on after the exception.
        var broken = new ProbeContainer(100) { OnStep = () => throw new InvalidOperationException("boom") };
        w.Mgr.RunAction(healthy);
        w.Mgr.RunAction(broken);

        w.Mgr.Update(0.1f);

        Assert.True(w.Log.Contains(LogLevel.Error, "boom"));
        Assert.Equal(1, broken.Probe.Disposals);
        Assert.Equal(1, healthy.Probe.Steps);
        // The lock marks a pass in progress. If the exception left it set, later stops would be
        // put off instead of taking effect at once.
        Assert.False(w.Mgr.IsLocked);

        // Unlocked: a stop outside the pass takes effect at once.
        w.Mgr.StopAction(healthy);
        Assert.Equal(0, w.Mgr.RunningCount);
    }

    [Fact]
    public void InitFromACallbackDuringAPassEndsThePassSafely()
    {
        using var w = new ActionWorld();
        var others = Enumerable.Range(0, 3).Select(_ => new ProbeContainer(100)).ToList();
        others.ForEach(w.Mgr.RunAction);
        // The restarter is stepped first and empties the list while three others are still
        // waiting. The pass must end there without stepping them or reaching for entries that are
        // gone.
        var restarter = new ProbeContainer(100) { OnStep = () => w.Mgr.Init() };
        w.Mgr.RunAction(restarter);

        w.Mgr.Update(0.1f);

        Assert.Equal(0, w.Mgr.RunningCount);
        Assert.All(others, o => Assert.Equal(0, o.Probe.Steps));
    }

    /// <summary>
    /// Wraps a typed pool in delegates, so that pools of different element types fit into one list.
    /// The delegates read the shared pool when called, so they show its values after Init and not
    /// those at creation.
    /// </summary>
    private static (Func<int> Max, Func<int> Count, Action<int> SetMax) Pool<T>() where T : class, IPoolable, new()
    {
        CDefaultPool<T> pool = CDefaultPool<T>.Instance;
        return (() => pool.maxCount, () => pool.count, v => pool.maxCount = v);
    }
}
