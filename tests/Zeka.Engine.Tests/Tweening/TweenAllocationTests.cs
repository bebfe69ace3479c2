/*
 * Measures the memory cost of running tweens and the reuse of finished ones. The first test warms
 * up 400 endless transform tweens and one text tween, then reads the thread's allocation counter
 * around 120 frames. The other two set tweens handed out as TweenHandle against one handed out as
 * a Tween object, and read the runner's PooledCount to see which of them went back to the pool.
 */
using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;

namespace Zeka.Engine.Tests.Tweening;

public sealed class TweenAllocationTests
{
    [Fact]
    public void ASteadyFrameOfRunningTweensAllocatesNothing()
    {
        using var w = new TweenWorld();
        float value = 0f;
        for (int i = 0; i < 200; i++)
        {
            var obj = new SceneObject("o" + i, w.World, null);
            // The casts spread the tweens over ease values 0 to 35 and loop types 0 to 2, and
            // endless loops keep them running through the measured frames.
            obj.Transform.TweenPosition(new Vector3(i, 1f, 0f), 0.3f).SetEase((Ease)(i % 36)).SetLoops(-1, (LoopType)(i % 3));
            obj.Transform.TweenRotation(new Vector3(0f, 0f, i), 0.7f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => value++);
        }

        string label = string.Empty;
        // This tween ends during the warm-up; with auto kill off it still counts as active, which
        // gives 2 * 200 + 1 = 401 below.
        Tweens.ToText(() => label, v => label = v, "steady", 0.1f, scrambleChars: " ").SetAutoKill(false);
        // These frames run before the counter is read, so one-time costs of the first frames stay
        // out of the measure.
        w.Step(30, 1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(120, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(401, Tweens.CountActive(w.World));
        Assert.True(value > 0f);
    }

    [Fact]
    public void ABurstOfRecycledTweensKeepsABoundedPoolThatServesTheNextBurst()
    {
        using var w = new TweenWorld();
        var handles = new TweenHandle[400];
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < handles.Length; i++)
            {
                handles[i] = w.Transform.TweenLocalPositionRecycled(new Vector3(i, 0f, 0f), 1f);
            }

            Assert.Equal(400, Tweens.CountActive(w.World));
            Tweens.KillAll();
            w.Step();

            // Of the 400 killed tweens 256 stay pooled, and the second round must end at the same
            // number rather than add to it.
            Assert.Equal(256, TweenRunner.For(w.World).PooledCount);
            Assert.DoesNotContain(handles, h => h.IsActive);
        }

        // Each burst is killed before a frame runs, so none of the 800 tweens may have moved the
        // transform.
        Assert.Equal(Vector3.Zero, w.Transform.LocalPosition);
    }

    [Fact]
    public void ATweenHandedOutItselfIsNeverLentAgain()
    {
        using var w = new TweenWorld();
        // The duration of 0.05 s is shorter than one default step, so the tween has finished and
        // been removed before the pool is checked.
        Tween plain = w.Transform.TweenLocalPosition(new Vector3(1f, 0f, 0f), 0.05f);
        w.Step(2);
        Assert.False(plain.IsActive);
        Assert.Equal(0, TweenRunner.For(w.World).PooledCount);

        // The caller still holds the finished tween; what it does with it cannot reach a new one.
        TweenHandle lent = w.Transform.TweenLocalPositionRecycled(new Vector3(2f, 0f, 0f), 1f);
        plain.Kill();
        Assert.True(lent.IsActive);
    }
}
