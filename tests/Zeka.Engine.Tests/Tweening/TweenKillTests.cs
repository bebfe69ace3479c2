/*
 * Covers the ways a tween can stop: Kill, completion, KillAll, a destroyed or missing target, and
 * an exception from its setter. It also covers the loss of the scene object that runs the tweens.
 * Tests move time with TweenWorld's default step, eight to a second, then check the target's
 * value, the handle's flags and the number of tweens left. Errors in user code and bad targets do
 * not surface as exceptions, so those tests look for them in the world's log.
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;

namespace Zeka.Engine.Tests.Tweening;

public sealed class TweenKillTests
{
    [Fact]
    public void KillLeavesTheTargetWhereItIsWithoutCallbacksAndTwiceIsHarmless()
    {
        using var w = new TweenWorld();
        int calls = 0;
        Tween tween = w.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        w.Step(4);

        tween.Kill();
        tween.Kill();
        w.Step(8);

        // Four of eight steps at linear ease give 5, and the eight steps after the kill must not
        // change it.
        Assert.Equal(5f, w.X);
        Assert.Equal(0, calls);
        Assert.False(tween.IsActive);
        // A killed tween counts as inactive but not as complete; only getting to the end sets
        // IsComplete.
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void KillingAFinishedTweenOrFromItsOwnCompletionDoesNothing()
    {
        using var w = new TweenWorld();
        int calls = 0;
        // Declared ahead of the tween so that the callback can capture it. The callback first runs
        // inside Step, when the variable is already assigned.
        Tween? tween = null;
        tween = w.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 0.25f).OnComplete(() =>
        {
            calls++;
            if (tween!.IsActive)
            {
                tween.Kill();
            }
        });

        w.Step(2);
        tween.Kill();
        w.Step(2);

        Assert.Equal(1, calls);
        Assert.Equal(10f, w.X);
        // The late Kill must not undo the completed state, even though the tween has already been
        // removed.
        Assert.True(tween.IsComplete);
        Assert.False(w.Log.Contains(LogLevel.Error, "Tween"));
    }

    [Fact]
    public void CompletedTweensAreRemovedUnlessAutoKillIsOff()
    {
        using var w = new TweenWorld();
        Tween removed = w.Transform.TweenPosition(new Vector3(1f, 0f, 0f), 0.25f);
        Tween kept = w.Transform.TweenLocalScale(new Vector3(2f, 2f, 2f), 0.25f).SetAutoKill(false);
        Assert.Equal(2, Tweens.CountActive(w.World));

        w.Step(3);

        Assert.False(removed.IsActive);
        Assert.True(kept.IsActive);
        // With auto kill off the tween stays counted after its end until Kill is called on it.
        Assert.True(kept.IsComplete);
        Assert.Equal(1, Tweens.CountActive(w.World));

        kept.Kill();
        w.Step();
        Assert.Equal(0, Tweens.CountActive(w.World));
        Assert.Equal(0, TweenRunnerCount(w.World));
    }

    [Fact]
    public void KillAllStopsEveryTweenOfTheCurrentWorldWithoutCompletingAny()
    {
        // Another world (another session, another test) keeps its tweens.
        var elsewhere = new World();
        // Order matters here: this world is current only until the TweenWorld is made, and KillAll
        // then acts on the newer one.
        World.Current = elsewhere;
        Tween untouched = new SceneObject("elsewhere", elsewhere, null).Transform.TweenPosition(Vector3.One, 1f);
        using var w = new TweenWorld();
        int calls = 0;
        var other = new SceneObject("other", w.World, null);
        w.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => calls++);
        other.Transform.TweenLocalScale(Vector3.Zero, 1f).SetLoops(-1).OnComplete(() => calls++);
        float value = 0f;
        Tween plain = Tweens.To(() => value, v => value = v, 1f, 1f).OnComplete(() => calls++);
        w.Step(2);
        // Taken after two steps, so the later comparison shows that the scale froze where it was,
        // neither finished nor put back.
        Vector3 scale = other.Transform.LocalScale;

        // The three are the position tween, the endless scale tween and the value tween without a
        // target object; a second call finds nothing left.
        Assert.Equal(3, Tweens.KillAll());
        w.Step(20);

        Assert.Equal(0, calls);
        Assert.False(plain.IsActive);
        Assert.Equal(scale, other.Transform.LocalScale);
        Assert.Equal(0, Tweens.KillAll());
        Assert.True(untouched.IsActive);
    }

    [Fact]
    public void ATweenWhoseTargetWasDestroyedStopsQuietly()
    {
        using var w = new TweenWorld();
        int calls = 0;
        Tween tween = w.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => calls++).OnUpdate(() => calls++);
        var holder = new SceneObject("holder", w.World, null);
        float value = 0f;
        // Passing holder ties the value tween to that object's life, though the getter and setter
        // do not touch it.
        Tween bound = Tweens.To(() => value, v => value = v, 1f, 1f, holder).OnComplete(() => calls++);
        w.Step();
        // OnUpdate has already run in the step above, so the count is cleared to catch only calls
        // made after the targets are destroyed.
        calls = 0;

        SceneObject.Destroy(w.Object);
        SceneObject.Destroy(holder);
        w.Step(10);

        Assert.Equal(0, calls);
        Assert.False(tween.IsActive);
        Assert.False(bound.IsActive);
        // Info lines are allowed, but a warning or an error fails the test.
        Assert.DoesNotContain(w.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void AMissingTargetGivesAnInactiveHandleAndALogLine()
    {
        using var w = new TweenWorld();
        Transform? none = null;
        int calls = 0;
        // The call on a null target returns a handle instead of throwing, and each setting chained
        // on it has to accept that inactive handle.
        Tween tween = none!.TweenPosition(Vector3.One, 1f).SetEase(Ease.Linear).SetLoops(2).From().OnComplete(() => calls++);
        SceneObject.Destroy(w.Object);
        Tween late = w.Transform.TweenLocalScale(Vector3.One, 1f);

        w.Step(10);
        tween.Kill();

        Assert.False(tween.IsActive);
        Assert.False(late.IsActive);
        Assert.Equal(0, calls);
        // One line comes from the null transform and one from the transform whose object was
        // destroyed.
        Assert.Equal(2, w.Log.Count(LogLevel.Warning, "Tween not started"));
    }

    [Fact]
    public void AFailingSetterOrCallbackIsLoggedAndTheFrameGoesOn()
    {
        using var w = new TweenWorld();
        // The getter works and the setter throws, which stops the tween at its first write and
        // logs a single error.
        Tween broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        // A throwing update callback does not stop its tween: the error is logged on each of the
        // four frames, and the position still gets to 10.
        Tween noisy = w.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 0.5f)
            .SetEase(Ease.Linear)
            .OnUpdate(() => throw new InvalidOperationException("update"));

        w.Step(4);

        Assert.False(broken.IsActive);
        Assert.True(noisy.IsComplete);
        Assert.Equal(10f, w.X);
        Assert.Equal(1, w.Log.Count(LogLevel.Error, "failed and was stopped"));
        Assert.Equal(4, w.Log.Count(LogLevel.Error, "update callback of mover failed"));
    }

    [Fact]
    public void TheRunnerLivesOnAnObjectKeptAcrossScenes()
    {
        using var w = new TweenWorld();
        float waiting = 0f;
        Tweens.To(() => waiting, v => waiting = v, 1f, 1f).SetEase(Ease.Linear);
        w.Transform.TweenLocalScale(Vector3.Zero, 1f);

        SceneObject runner = Assert.Single(w.World.RootObjects, o => o.Name == "TweenRunner");
        Assert.True(runner.KeepAcrossSceneChanges);

        // Destroyed by mistake: the next tween brings it back and the waiting tweens go on.
        SceneObject.Destroy(runner);
        // No tween advances in this step, because the object that runs them is gone; the two made
        // so far are kept waiting.
        w.Step();
        Assert.True(w.Log.Contains(LogLevel.Warning, "2 tweens wait"));
        Assert.Equal(0f, waiting);

        w.Transform.TweenPosition(new Vector3(8f, 0f, 0f), 1f).SetEase(Ease.Linear);
        // Two steps are 0.25 s. The waiting tween shows exactly 0.25, so the time spent without a
        // runner was not added to it.
        w.Step(2);

        Assert.Single(w.World.RootObjects, o => o.Name == "TweenRunner");
        Assert.Equal(0.25f, waiting);
        Assert.Equal(2f, w.X);
    }

    /// <summary>
    /// Existing can return null, and a world without a runner counts as zero.
    /// </summary>
    private static int TweenRunnerCount(World world) => TweenRunner.Existing(world)?.Count ?? 0;
}
