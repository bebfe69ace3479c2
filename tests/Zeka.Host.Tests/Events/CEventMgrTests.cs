/*
 * Pins down how the event manager registers, broadcasts, removes and clears handlers, and what
 * happens when handlers do these things while a broadcast is running. EventBusFixture gives each
 * test a new world, an initialised manager and a reset handler pool. Its named handlers append to
 * one Calls list, and its Broadcast returns the names added during that call, nested broadcasts
 * included. A registration made while a broadcast runs is queued and becomes active in a frame
 * step taken outside the broadcast, so tests call Frame before expecting it to be called. Pool
 * counts show which handlers were really recycled.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Events;

namespace Zeka.Host.Tests.Events;

public sealed class CEventMgrTests : IDisposable
{
    private readonly EventBusFixture m_Bus = new();

    private CEventMgr Mgr => m_Bus.Mgr;

    public void Dispose() => m_Bus.Dispose();

    [Fact]
    public void ManagerLivesOnItsNodeUnderMgrRootAndIdsStartAtOneAfterInit()
    {
        SceneObject node = Mgr.SceneObject;
        Assert.Equal("CEventMgr", node.Name);
        Assert.Equal("MgrRoot", node.Parent!.Name);
        Assert.Same(Mgr, CEventMgr.Instance);

        Assert.Equal(1, m_Bus.Register(7, "a"));
        Assert.Equal(2, m_Bus.Register(8, "b"));

        // A second Init starts ids at 1 again and drops the earlier handlers, so key 7 then calls
        // only "c" and key 8 calls nothing.
        Mgr.Init();
        Assert.Equal(1, m_Bus.Register(7, "c"));
        Assert.Equal(new[] { "c" }, m_Bus.Broadcast(7));
        Assert.Empty(m_Bus.Broadcast(8));
    }

    /// <summary>
    /// Values given to the broadcast win; null falls back to the values given at registration, and
    /// the handler gets null when both are missing.
    /// </summary>
    [Fact]
    public void BroadcastValuesReplaceRegistrationValuesAndPassThroughUnchanged()
    {
        object?[] registered = ["b", 2];
        object?[] broadcast = ["a", null, 1.5];
        Mgr.RegisterEvent(7, m_Bus.Handler("with"), registered);
        Mgr.RegisterEvent(9, m_Bus.Handler("without"), null);

        Mgr.BroadcastEvent(7, false, broadcast);
        Mgr.BroadcastEvent(7, false, null);
        Mgr.BroadcastEvent(9, false, null);
        Mgr.BroadcastEvent(9, false, broadcast);

        Assert.Equal(4, m_Bus.Received.Count);
        // Same, not Equal: the handler must receive the very array that was passed in, not a copy.
        Assert.Same(broadcast, m_Bus.Received[0]);
        Assert.Same(registered, m_Bus.Received[1]);
        Assert.Null(m_Bus.Received[2]);
        Assert.Same(broadcast, m_Bus.Received[3]);
        Assert.Equal(new object?[] { "b", 2 }, registered);
        Assert.Equal(new object?[] { "a", null, 1.5 }, broadcast);
    }

    [Fact]
    public void HandlersOfAKeyRunInRegistrationOrderAndOtherKeysAreNotCalled()
    {
        m_Bus.Register(1, "a");
        m_Bus.Register(2, "x");
        m_Bus.Register(1, "b");
        m_Bus.Register(1, "c");

        Assert.Equal(new[] { "a", "b", "c" }, m_Bus.Broadcast(1));
        Assert.Equal(new[] { "a", "b", "c" }, m_Bus.Broadcast(1));
        Assert.Empty(m_Bus.Broadcast(3));
    }

    [Fact]
    public void RegistrationDuringABroadcastWaitsForTheNextFrameStep()
    {
        int lateId = 0;
        bool registered = false;
        m_Bus.Register(7, "outer", () =>
        {
            // "outer" runs in each of the three broadcasts, so without this flag it would queue
            // another "late" every time.
            if (!registered)
            {
                registered = true;
                lateId = m_Bus.Register(7, "late");
            }
        });
        m_Bus.Register(7, "next");

        Assert.Equal(new[] { "outer", "next" }, m_Bus.Broadcast(7));
        // The id is handed out at registration, not when the queue is applied: "outer" is 1,
        // "next" is 2, "late" is 3. That is why "after" gets 4 below.
        Assert.Equal(3, lateId);
        Assert.Equal(1, Mgr.DeferredCount);
        // Ending the first broadcast does not apply the queue; without a frame step "late" is
        // still left out.
        Assert.Equal(new[] { "outer", "next" }, m_Bus.Broadcast(7));

        m_Bus.Frame();

        Assert.Equal(0, Mgr.DeferredCount);
        Assert.Equal(new[] { "outer", "next", "late" }, m_Bus.Broadcast(7));
        Assert.Equal(4, m_Bus.Register(7, "after"));
    }

    [Fact]
    public void FrameStepInsideABroadcastAppliesNothing()
    {
        int? deferredDuringStep = null;
        m_Bus.Register(7, "steps", () =>
        {
            m_Bus.Register(7, "late");
            // The manager is still locked by the running broadcast, so this step leaves "late" in
            // the queue and the count stays 1.
            m_Bus.Frame();
            deferredDuringStep = Mgr.DeferredCount;
        });

        // Removing "steps" here keeps it from queuing a second "late" in the last broadcast, which
        // then calls "late" alone.
        Assert.Equal(new[] { "steps" }, m_Bus.Broadcast(7, isRemove: true));
        Assert.Equal(1, deferredDuringStep);
        m_Bus.Frame();
        Assert.Equal(new[] { "late" }, m_Bus.Broadcast(7));
    }

    [Fact]
    public void DeferredRegistrationsApplyFirstInFirstOutAcrossKeys()
    {
        m_Bus.Register(1, "trigger", () =>
        {
            m_Bus.Register(2, "two-a");
            m_Bus.Register(3, "three");
            m_Bus.Register(2, "two-b");
        });
        m_Bus.Register(2, "two-old");

        m_Bus.Broadcast(1, isRemove: true);
        m_Bus.Frame();

        // "two-old" was already active, so it leads; the queued handlers follow in the order they
        // were registered, although one for key 3 stood between them.
        Assert.Equal(new[] { "two-old", "two-a", "two-b" }, m_Bus.Broadcast(2));
        Assert.Equal(new[] { "three" }, m_Bus.Broadcast(3));
        Assert.Empty(m_Bus.Broadcast(1));
    }

    /// <summary>
    /// Removal takes effect during the walk: a handler not yet reached is skipped, and its object
    /// returns to the pool without waiting for the broadcast to end.
    /// </summary>
    [Fact]
    public void HandlerRemovingALaterOneSkipsItAndOneRemovingItselfIsRecycledAtOnce()
    {
        int selfId = 0;
        int laterId = 0;
        CEventHandler? self = null;
        bool? selfRecycledWhenNextRan = null;
        m_Bus.Register(7, "first", () => Mgr.RemoveByUniqueId(laterId));
        selfId = m_Bus.Register(7, "self", () => Mgr.RemoveByUniqueId(selfId));
        // The object is fetched while its id still resolves; after the removal GetHandler could no
        // longer supply it.
        self = Mgr.GetHandler(selfId);
        m_Bus.Register(7, "next", () => selfRecycledWhenNextRan = self!.isRecycle);
        laterId = m_Bus.Register(7, "later");

        Assert.Equal(new[] { "first", "self", "next" }, m_Bus.Broadcast(7));

        Assert.True(selfRecycledWhenNextRan);
        Assert.Null(self!.m_Handler);
        // "later" and "self" were returned. In the second broadcast "first" removes the same later
        // id again, which does nothing.
        Assert.Equal(2, EventBusFixture.Pool.count);
        Assert.Equal(new[] { "first", "next" }, m_Bus.Broadcast(7));
    }

    /// <summary>
    /// A removing broadcast drops the handlers it walked, not whatever the key holds afterwards.
    /// "survivor" is queued during the walk, so it escapes the removal and becomes active with the
    /// next frame.
    /// </summary>
    [Fact]
    public void RemovingBroadcastCallsEachOnceThenDropsTheKeyButKeepsRegistrationsMadeDuringIt()
    {
        int survivorId = 0;
        m_Bus.Register(7, "a", () => survivorId = m_Bus.Register(7, "survivor"));
        m_Bus.Register(7, "b");

        Assert.Equal(new[] { "a", "b" }, m_Bus.Broadcast(7, isRemove: true));
        Assert.Equal(2, EventBusFixture.Pool.count);
        Assert.Empty(m_Bus.Broadcast(7));

        m_Bus.Frame();

        Assert.Equal(new[] { "survivor" }, m_Bus.Broadcast(7));
        Assert.NotNull(Mgr.GetHandler(survivorId));
    }

    [Fact]
    public void RemoveByEventKeyTakesDeferredRegistrationsOfThatKeyOnly()
    {
        m_Bus.Register(7, "active");
        m_Bus.Register(1, "trigger", () =>
        {
            m_Bus.Register(7, "deferred-1");
            m_Bus.Register(8, "other");
            m_Bus.Register(7, "deferred-2");
            // The removal covers the active handler and both queued ones for key 7, while "other"
            // stays queued for key 8.
            Mgr.RemoveByEventKey(7);
        });
        // Taken after the two registrations, because registering draws handler objects from the
        // pool and could change the count.
        int poolBefore = EventBusFixture.Pool.count;

        m_Bus.Broadcast(1);
        m_Bus.Frame();

        Assert.Empty(m_Bus.Broadcast(7));
        Assert.Equal(new[] { "other" }, m_Bus.Broadcast(8));

        // The active handler went back to the pool; the deferred ones were dropped.
        Assert.Equal(poolBefore + 1, EventBusFixture.Pool.count);
    }

    [Fact]
    public void RemovingADeferredRegistrationByIdMeansItNeverBecomesActive()
    {
        int deferredId = 0;
        int keptId = 0;
        m_Bus.Register(1, "trigger", () =>
        {
            deferredId = m_Bus.Register(7, "removed");
            keptId = m_Bus.Register(7, "kept");
            Mgr.RemoveByUniqueId(deferredId);
        });

        m_Bus.Broadcast(1, isRemove: true);
        // Two were queued and one was removed, so the entry leaves the queue at once instead of
        // being skipped when the frame applies it.
        Assert.Equal(1, Mgr.DeferredCount);
        m_Bus.Frame();

        Assert.Equal(new[] { "kept" }, m_Bus.Broadcast(7));
        Assert.Null(Mgr.GetHandler(deferredId));
        Assert.NotNull(Mgr.GetHandler(keptId));

        // A removing broadcast collected the trigger only; the deferred handler was not pooled.
        Assert.Equal(1, EventBusFixture.Pool.count);
    }

    /// <summary>
    /// Clear empties the active handlers of all keys, here 7 and 8, and ends the walk, but leaves
    /// the queue alone.
    /// </summary>
    [Fact]
    public void ClearDuringABroadcastStopsTheRestButDeferredRegistrationsStillApply()
    {
        m_Bus.Register(7, "registers", () => m_Bus.Register(7, "deferred"));
        m_Bus.Register(7, "clears", Mgr.Clear);
        m_Bus.Register(7, "after-clear");
        m_Bus.Register(8, "other-key");

        Assert.Equal(new[] { "registers", "clears" }, m_Bus.Broadcast(7));
        Assert.Empty(m_Bus.Broadcast(8));
        // All four active handlers are returned, including the two that had already run or were
        // running.
        Assert.Equal(4, EventBusFixture.Pool.count);

        m_Bus.Frame();

        Assert.Equal(new[] { "deferred" }, m_Bus.Broadcast(7));
        // Clear does not restart the ids, unlike Init: four handlers and the deferred one used 1
        // to 5, so the next is 6.
        Assert.Equal(6, m_Bus.Register(7, "next-id"));
    }

    /// <summary>
    /// The lock has to last until the outermost broadcast ends. If the nested one released it,
    /// "late" would join key 1 while its handlers are still being walked.
    /// </summary>
    [Fact]
    public void NestedBroadcastKeepsTheLockSoTheOuterHandlersRegistrationIsDeferred()
    {
        bool? lockedAfterNested = null;
        m_Bus.Register(2, "inner");
        m_Bus.Register(1, "outer", () =>
        {
            Assert.Equal(new[] { "inner" }, m_Bus.Broadcast(2));
            lockedAfterNested = Mgr.IsLocked;
            m_Bus.Register(1, "late");
        });
        m_Bus.Register(1, "outer-next");

        // The inner call shows up here too, because both broadcasts write to the same Calls list.
        Assert.Equal(new[] { "outer", "inner", "outer-next" }, m_Bus.Broadcast(1));

        Assert.True(lockedAfterNested);
        Assert.False(Mgr.IsLocked);
        Assert.Equal(1, Mgr.DeferredCount);
        m_Bus.Frame();
        Assert.Equal(0, Mgr.DeferredCount);
        // Contains is enough, since "outer" runs again and adds its nested "inner" call to the
        // result.
        Assert.Contains("late", m_Bus.Broadcast(1));
    }

    [Fact]
    public void NestedBroadcastOfTheSameKeyWithRemoveEndsTheOuterWalk()
    {
        bool nested = false;
        m_Bus.Register(7, "a", () =>
        {
            // The nested broadcast calls "a" again, so without this flag it would recurse without
            // end.
            if (!nested)
            {
                nested = true;
                m_Bus.Broadcast(7, isRemove: true);
            }
        });
        m_Bus.Register(7, "b");

        // The nested broadcast calls a and b, removes them, and the outer walk skips b.
        Assert.Equal(new[] { "a", "a", "b" }, m_Bus.Broadcast(7));
        Assert.Empty(m_Bus.Broadcast(7));
        // Both handlers were removed by the nested broadcast; the outer walk must not hand them
        // back a second time, which the pool would log as a repeat recycle.
        Assert.Equal(2, EventBusFixture.Pool.count);
        Assert.False(m_Bus.Log.Contains(LogLevel.Error, "repeat recycle"));
    }

    /// <summary>
    /// Each nesting level must remove only the handlers it walked itself. Key 2 is finished while
    /// key 1 is still halfway, and mixing the two sets would lose handlers or recycle some twice.
    /// </summary>
    [Fact]
    public void NestedRemovingBroadcastsRecycleEveryHandlerOnce()
    {
        m_Bus.Register(2, "inner-a");
        m_Bus.Register(2, "inner-b");
        m_Bus.Register(1, "outer-a");
        m_Bus.Register(1, "outer-nests", () => m_Bus.Broadcast(2, isRemove: true));
        m_Bus.Register(1, "outer-c");

        Assert.Equal(new[] { "outer-a", "outer-nests", "inner-a", "inner-b", "outer-c" }, m_Bus.Broadcast(1, isRemove: true));

        Assert.Empty(m_Bus.Broadcast(1));
        Assert.Empty(m_Bus.Broadcast(2));
        // Three outer and two inner handlers make 5. A repeated recycle leaves the count
        // unchanged, so the log check below is what rules it out.
        Assert.Equal(5, EventBusFixture.Pool.count);
        Assert.False(m_Bus.Log.Contains(LogLevel.Error, "repeat recycle"));
    }

    /// <summary>
    /// An exception reaches the caller unchanged. Even "before", which had already run, stays
    /// registered, because a removing broadcast removes only after a complete walk.
    /// </summary>
    [Fact]
    public void HandlerExceptionEndsTheBroadcastRemovesNothingAndReleasesTheLock()
    {
        var failure = new InvalidOperationException("handler failed");
        m_Bus.Register(7, "before");
        m_Bus.Register(7, "throws", () => throw failure);
        m_Bus.Register(7, "after");

        var thrown = Assert.Throws<InvalidOperationException>(() => Mgr.BroadcastEvent(7, true, null));

        Assert.Same(failure, thrown);
        // Calls is read directly because the throw keeps the fixture's Broadcast from returning
        // its names.
        Assert.Equal(new[] { "before", "throws" }, m_Bus.Calls);
        Assert.False(Mgr.IsLocked);
        Assert.Equal(0, EventBusFixture.Pool.count);

        // Not locked any more, so a registration is active at once.
        m_Bus.Register(7, "now");
        m_Bus.Calls.Clear();
        Assert.Throws<InvalidOperationException>(() => Mgr.BroadcastEvent(7, false, null));
        // "now" is active but stands after the throwing handler, so the walk does not get to it.
        Assert.Equal(new[] { "before", "throws" }, m_Bus.Calls);

        // The ids collected by the failed broadcast are not removed by a later removing one.
        m_Bus.Register(8, "other");
        Assert.Equal(new[] { "other" }, m_Bus.Broadcast(8, isRemove: true));
        // Only "other" is pooled. Had the ids of the failed broadcast been kept, "before" would
        // have been recycled along with it.
        Assert.Equal(1, EventBusFixture.Pool.count);
        // Id 2 is "throws", the second registration. With it gone the walk reaches "after" and
        // "now", which proves "now" became active without a frame step.
        Mgr.RemoveByUniqueId(2);
        Assert.Equal(new[] { "before", "after", "now" }, m_Bus.Broadcast(7));
    }

    [Fact]
    public void ExceptionInANestedBroadcastReleasesOnlyThatLevel()
    {
        m_Bus.Register(2, "inner-throws", () => throw new InvalidOperationException("inner"));
        m_Bus.Register(1, "outer", () =>
        {
            // The outer handler catches the failure, so the outer broadcast carries on with
            // "outer-next" and still removes its own handlers.
            Assert.Throws<InvalidOperationException>(() => Mgr.BroadcastEvent(2, true, null));
            Assert.True(Mgr.IsLocked);
            m_Bus.Register(1, "late");
        });
        m_Bus.Register(1, "outer-next");

        Assert.Equal(new[] { "outer", "inner-throws", "outer-next" }, m_Bus.Broadcast(1, isRemove: true));

        Assert.False(Mgr.IsLocked);
        Assert.Empty(m_Bus.Broadcast(1));
        m_Bus.Frame();
        Assert.Equal(new[] { "late" }, m_Bus.Broadcast(1));
        // The failed nested broadcast removed nothing, so the inner handler is still registered
        // and throws again.
        Assert.Throws<InvalidOperationException>(() => Mgr.BroadcastEvent(2, false, null));
    }

    [Fact]
    public void StaleIdsAreSkippedAndUnknownIdsOrKeysDoNothing()
    {
        int a = m_Bus.Register(7, "a");
        m_Bus.Register(7, "b");
        // Removing twice, an unknown id and an unknown key all pass without effect and without a
        // log line.
        Mgr.RemoveByUniqueId(a);
        Mgr.RemoveByUniqueId(a);
        Mgr.RemoveByUniqueId(999);
        Mgr.RemoveByEventKey(42);
        m_Bus.Register(7, "c");

        // "c" has its own id and runs once, after "b"; sharing a pooled object with "a" must not
        // make the old id call it.
        Assert.Equal(new[] { "b", "c" }, m_Bus.Broadcast(7));
        Assert.Empty(m_Bus.Broadcast(42));
        Assert.Empty(m_Bus.Log.Entries);

        // c took a's pooled object; b and c go back, each once.
        Mgr.RemoveByEventKey(7);
        Assert.Empty(m_Bus.Broadcast(7));
        Assert.Equal(2, EventBusFixture.Pool.count);
        Assert.Empty(m_Bus.Log.Entries);
    }

    [Fact]
    public void RecycledHandlerIsReusedAndARecycleDuringItsOwnCallDoesNotConfuseTheWalk()
    {
        int selfId = 0;
        int reusedId = 0;
        selfId = m_Bus.Register(7, "self", () =>
        {
            CEventHandler self = Mgr.GetHandler(selfId)!;
            Mgr.RemoveByUniqueId(selfId);

            // The pool hands the same object to the deferred registration.
            reusedId = m_Bus.Register(7, "reuses");
            // The object is in use again for the new registration, so it carries a callback and is
            // not marked recycled, although the old id was removed a moment ago.
            Assert.False(self.isRecycle);
            Assert.NotNull(self.m_Handler);
        });
        m_Bus.Register(7, "next");

        // "reuses" is not called yet, although its object is the one the walk was just calling;
        // the walk simply goes on to "next".
        Assert.Equal(new[] { "self", "next" }, m_Bus.Broadcast(7));
        m_Bus.Frame();
        Assert.Equal(new[] { "next", "reuses" }, m_Bus.Broadcast(7));
        // The object went into the pool on removal and was taken out again at once, so nothing is
        // left there.
        Assert.Equal(0, EventBusFixture.Pool.count);
        Assert.NotNull(Mgr.GetHandler(reusedId));
    }

    [Fact]
    public void PoolKeepsAtMostFiveRemovedHandlers()
    {
        int[] ids = Enumerable.Range(0, 7).Select(i => m_Bus.Register(7, "h" + i)).ToArray();

        Mgr.RemoveByEventKey(7);

        // Seven handlers are recycled but the pool keeps five; the other two are dropped without a
        // log line, and none of the seven ids resolves afterwards.
        Assert.Equal(5, EventBusFixture.Pool.count);
        Assert.Empty(m_Bus.Log.Entries);
        Assert.All(ids, id => Assert.Null(Mgr.GetHandler(id)));
    }

    [Fact]
    public void UseBeforeInitAndRegistrationWithoutCallbackAreRefusedWithALogLine()
    {
        m_Bus.World.Step(0.02f);
        // The new world gets the old one's log sinks, so m_Bus.Log still records what the new
        // manager reports. The new manager has not been initialised yet.
        World.Current = new World(m_Bus.World.LogSinks);
        CEventMgr fresh = CEventMgr.Instance;
        Assert.NotSame(Mgr, fresh);

        // Ids start at 1, so 0 tells the caller that nothing was registered.
        Assert.Equal(0, fresh.RegisterEvent(7, m_Bus.Handler("early"), null));
        fresh.BroadcastEvent(7, false, null);
        fresh.RemoveByUniqueId(1);
        fresh.RemoveByEventKey(7);
        fresh.Clear();
        // Five calls were made before Init, but only two of them leave an error line.
        Assert.Equal(2, m_Bus.Log.Count(LogLevel.Error, "CEventMgr Error : not init"));

        fresh.Init();
        Assert.Equal(0, fresh.RegisterEvent(7, null, ["x"]));
        Assert.True(m_Bus.Log.Contains(LogLevel.Error, "CEventMgr Error : RegisterEvent needs a callback"));
        // The refused registration used up no id, so the first accepted one still gets 1.
        Assert.Equal(1, fresh.RegisterEvent(7, m_Bus.Handler("first"), null));
        fresh.BroadcastEvent(7, false, null);
        Assert.Equal(new[] { "first" }, m_Bus.Calls);
    }
}
