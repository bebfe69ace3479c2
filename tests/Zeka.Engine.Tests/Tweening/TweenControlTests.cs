/*
 * Runs tweens on simulated frames of 1/60 s and compares values, state flags, returned counts and
 * log lines with results worked out from the frame count. Each test makes its own TweenWorld,
 * which becomes the current world, and static calls such as Tweens.PauseAll and Tweens.Settings
 * act on that one. PositionProbe is a component that samples another transform during the normal
 * update, which shows where late tweens fall in the frame.
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;

namespace Zeka.Engine.Tests.Tweening;

/// <summary>Settings, shared parameters, update kinds, pausing, completing and delayed calls.</summary>
public sealed class TweenControlTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void SharedParametersSetUpEveryTweenTheyAreGivenTo()
    {
        using var w = new TweenWorld();
        var other = new SceneObject("other", w.World, null);
        int completes = 0;
        var shared = new TweenParams().SetEase(Ease.Linear).SetDelay(0.25f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completes++);

        Tween a = w.Transform.TweenPosition(new Vector3(6f, 0f, 0f), 0.5f).SetAs(shared);
        // SetAs(null) after the shared parameters must leave them in force, as the values of this
        // tween below show.
        Tween b = other.Transform.TweenLocalScale(new Vector3(3f, 3f, 3f), 0.5f).SetAs(shared).SetAs(null);

        Assert.Equal((Ease.Linear, 0.25f, 2, LoopType.Yoyo), (a.Ease, a.Delay, a.Loops, a.LoopType));
        // 30 frames are 0.5 s, of which 0.25 s is delay, so both tweens are half way through their
        // first loop: 3 of 6, and 2 between scales 1 and 3.
        w.Step(30, Dt);
        TweenWorld.Near(3f, w.X, 1e-3f);
        TweenWorld.Near(new Vector3(2f, 2f, 2f), other.Transform.LocalScale, 1e-3f);
        // 75 frames make 1.25 s, which is one delay and two loops of 0.5 s. The delay is not
        // repeated for the second loop, and the yoyo ends at the start.
        w.Step(45, Dt);
        TweenWorld.Near(0f, w.X, 1e-3f);
        Assert.Equal(2, completes);
        Assert.False(a.IsActive || b.IsActive);

        shared.Clear();
        // Cleared parameters bring back the defaults, so none of the linear ease, delay or loops
        // set earlier reaches this tween.
        Tween c = w.Transform.TweenPosition(Vector3.One, 1f).SetAs(shared);
        Assert.Equal((Ease.OutQuad, 0f, 1), (c.Ease, c.Delay, c.Loops));
    }

    [Fact]
    public void AWorldsSettingsGiveItsNewTweensTheirDefaults()
    {
        using var w = new TweenWorld();
        TweenSettings settings = Tweens.SettingsOf(w.World);
        settings.DefaultEase = Ease.Linear;
        settings.DefaultAutoKill = false;
        // With this value a sequence starts by itself while a single tween waits for Play, which
        // is why w.X is still 0 after 15 frames.
        settings.DefaultAutoPlay = AutoPlay.Sequences;

        Tween tween = w.Transform.TweenPosition(new Vector3(6f, 0f, 0f), 0.5f);
        Sequence sequence = Tweens.Sequence().AppendInterval(0.25f);
        w.Step(15, Dt);

        Assert.Equal(0f, w.X);
        Assert.False(tween.IsPlaying);
        Assert.True(sequence.IsComplete);
        tween.Play();
        w.Step(30, Dt);
        TweenWorld.Near(6f, w.X);
        // Auto kill is off by the world's default, so the tween is complete and still active.
        Assert.True(tween.IsComplete && tween.IsActive);
        // Ease.Unset resolves to the world's default ease, here Linear.
        Assert.Equal(Ease.Linear, tween.SetEase(Ease.Unset).Ease);

        // Another world keeps the library's defaults.
        using var other = new TweenWorld();
        // The second world is the current one now, so Tweens.Settings reads its settings and not
        // the ones changed above.
        Assert.Equal(Ease.OutQuad, Tweens.Settings.DefaultEase);
        World.Current = w.World;
        settings.Reset();
        Assert.Equal(AutoPlay.All, settings.DefaultAutoPlay);
    }

    [Theory]
    [InlineData(LogBehaviour.Default, 1, 0)]
    [InlineData(LogBehaviour.Verbose, 1, 1)]
    [InlineData(LogBehaviour.ErrorsOnly, 0, 0)]
    public void TheLogBehaviourFiltersTheLibrarysLines(LogBehaviour behaviour, int warnings, int infos)
    {
        using var w = new TweenWorld();
        Tweens.Settings.LogBehaviour = behaviour;
        var doomed = new SceneObject("doomed", w.World, null);
        doomed.Transform.TweenPosition(Vector3.One, 1f);
        // Two lines are provoked: ease 99 is not a defined value and gives a warning, and the
        // destroyed target gives an info line that shows only under Verbose.
        w.Transform.TweenPosition(Vector3.One, 1f).SetEase((Ease)99);
        w.Step(1, Dt);
        SceneObject.Destroy(doomed);
        w.Step(2, Dt);

        Assert.Equal(warnings, w.Log.Count(LogLevel.Warning, "is not defined"));
        Assert.Equal(infos, w.Log.Count(LogLevel.Info, "target was destroyed"));
    }

    [Fact]
    public void EachUpdateKindAdvancesOnItsOwnHookAndClock()
    {
        using var w = new TweenWorld();
        var objs = new Transform[4];
        for (int i = 0; i < objs.Length; i++)
        {
            objs[i] = new SceneObject("o" + i, w.World, null).Transform;
        }

        objs[0].TweenPosition(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Fixed);
        objs[1].TweenPosition(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Manual);
        // Passing true puts the tween on unscaled time. At half speed 30 frames take it to 0.5,
        // while the late tween, on scaled time, gets to 0.25.
        objs[2].TweenPosition(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear).SetUpdate(true);
        objs[3].TweenPosition(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Late);
        w.World.Time.TimeScale = 0.5f;

        // Late tweens move after the frame's updates, so a behaviour's update sees last frame's value.
        var probe = new SceneObject("probe", w.World, null).AddComponent<PositionProbe>();
        probe.Watched = objs[3];
        w.Step(30, Dt);

        // Fixed steps of 0.02 s of game time: 0.25 s of it in 30 frames at half speed, less the part step.
        TweenWorld.Near(0.24f, objs[0].Position.X, 0.021f);
        Assert.Equal(0f, objs[1].Position.X);
        TweenWorld.Near(0.5f, objs[2].Position.X, 1e-3f);
        TweenWorld.Near(0.25f, objs[3].Position.X, 1e-3f);
        // The probe lags by one frame of scaled time, 0.5/60, so it reads about 0.2417 when the
        // tween is at 0.25.
        TweenWorld.Near(0.25f - (0.5f * Dt), probe.SeenX, 1e-3f);

        // The frames before this left the manual tween at 0; only this call advances it, by the
        // 0.5 s passed in.
        Tweens.ManualUpdate(0.5f, 0.5f);
        TweenWorld.Near(0.5f, objs[1].Position.X, 1e-3f);
    }

    [Fact]
    public void PauseHoldsATweenWhereItIsAndCompleteJumpsToTheEnd()
    {
        using var w = new TweenWorld();
        int completes = 0;
        Tween tween = w.Transform.TweenPosition(new Vector3(6f, 0f, 0f), 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental).OnComplete(() => completes++);
        w.Step(30, Dt);
        tween.Pause();
        // The returned numbers count tweens whose state changed: pausing a paused tween gives 0,
        // resuming it gives 1. The toggle then pauses it again, so the next 30 frames must not
        // move it from 3.
        Assert.Equal(0, Tweens.PauseAll());
        Assert.Equal(1, Tweens.PlayAll());
        tween.TogglePause();
        Assert.False(tween.IsPlaying);
        w.Step(30, Dt);
        TweenWorld.Near(3f, w.X, 1e-3f);

        tween.Complete();
        // Complete goes to the end of all the loops: three incremental loops of 6 end at 18, not
        // at the 6 of the running loop.
        Assert.Equal(18f, w.X, 3);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
        tween.Complete();
        Assert.Equal(1, completes);

        Tween forever = w.Transform.TweenLocalScale(2f, 1f).SetLoops(-1);
        // An endless tween has no end to jump to, so Complete leaves it active and it has to be
        // killed.
        forever.Complete();
        Assert.True(forever.IsActive);
        Assert.Equal(1, Tweens.Kill(w.Transform));
    }

    [Fact]
    public void ADelayedCallRunsOnceWhenItsTimeIsUpOnScaledTime()
    {
        using var w = new TweenWorld();
        var frames = new List<int>();
        int frame = 0;
        w.World.Time.TimeScale = 0.5f;
        // The callback captures the variable frame itself, which the loop below uses as its
        // counter, so it records the frame in which it runs. At half speed 0.25 s of game time are
        // 30 frames.
        Tween call = Tweens.DelayedCall(0.25f, () => frames.Add(frame));
        Assert.Equal(TweenType.Callback, call.TweenType);

        for (frame = 1; frame <= 60; frame++)
        {
            w.World.Step(Dt);
        }

        Assert.Equal([30], frames);
        Assert.False(call.IsActive);
    }

    private sealed class PositionProbe : Behaviour
    {
        public Transform? Watched { get; set; }

        public float SeenX { get; private set; }

        /// <summary>
        /// Watched has to be set before the first step, since it is read here without a null check.
        /// </summary>
        protected internal override void Update() => SeenX = Watched!.Position.X;
    }
}
