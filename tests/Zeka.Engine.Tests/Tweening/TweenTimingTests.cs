/*
 * Checks how tweens advance over frames: easing, delay, loops, time scale, From mode and
 * callbacks. Tests build a TweenWorld, start a tween on its object or on a float, call Step and
 * compare the result with a value worked out from the number of steps. A frame lasts 0.125 s, so a
 * one-second tween takes eight steps. Creating a tween moves nothing by itself except in From
 * mode, so progress is counted from the first step after creation.
 */
using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;

namespace Zeka.Engine.Tests.Tweening;

public sealed class TweenTimingTests
{
    [Theory]
    [InlineData(Ease.Unset)]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InBack)]
    public void PositionAfterEachFrameFollowsTheEase(Ease ease)
    {
        using var w = new TweenWorld();
        w.Transform.Position = new Vector3(0f, 1f, 0f);
        Tween tween = w.Transform.TweenPosition(new Vector3(10f, 1f, 0f), 1f).SetEase(ease);

        for (int frame = 1; frame <= 8; frame++)
        {
            w.Step();
            // The duration is 1 s, so elapsed time and the curve's input are the same number:
            // frame 4 evaluates the ease at 0.5.
            float expected = 10f * EaseCurves.Evaluate(ease, frame * TweenWorld.Frame);
            TweenWorld.Near(new Vector3(expected, 1f, 0f), w.Transform.Position);
        }

        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // Exact equality works because eight additions of 0.125 give 1 without rounding.
        Assert.Equal(1f, tween.Elapsed);
    }

    [Fact]
    public void LocalTweensMoveTheLocalValuesOfAChild()
    {
        using var w = new TweenWorld();
        var child = new SceneObject("child", w.World, null);
        child.Transform.SetParent(w.Transform, false);
        // Moving the parent after the child is attached separates the two spaces: halfway, the
        // child is at local 2 but world 102.
        w.Transform.Position = new Vector3(100f, 0f, 0f);

        child.Transform.TweenLocalPosition(new Vector3(4f, 0f, 0f), 0.5f).SetEase(Ease.Linear);
        child.Transform.TweenLocalScale(new Vector3(3f, 3f, 1f), 0.5f).SetEase(Ease.Linear);
        w.Step(2);

        TweenWorld.Near(new Vector3(2f, 0f, 0f), child.Transform.LocalPosition);
        TweenWorld.Near(new Vector3(102f, 0f, 0f), child.Transform.Position);
        TweenWorld.Near(new Vector3(2f, 2f, 1f), child.Transform.LocalScale);
    }

    [Fact]
    public void RunsOnScaledTimeFromTheFrameAfterItWasMade()
    {
        using var w = new TweenWorld();
        // At half speed a 0.125 s step advances the tween by 0.0625 s, so four steps cover a
        // quarter of the way: 8 * 0.25 = 2.
        w.World.Time.TimeScale = 0.5f;
        w.Transform.TweenPosition(new Vector3(8f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Assert.Equal(0f, w.X);

        w.Step(4);
        TweenWorld.Near(2f, w.X);

        // A scale of zero freezes the tween where it is without ending it.
        w.World.Time.TimeScale = 0f;
        w.Step(4);
        TweenWorld.Near(2f, w.X);
    }

    [Fact]
    public void ATweenMadeDuringAFrameStartsMovingInTheNextOne()
    {
        using var w = new TweenWorld();
        Starter starter = w.Object.AddComponent<Starter>();
        w.Step();

        // The runner now joins the update list after the starter, so it runs later in the same frame.
        Tweens.To(0f, 1f, 10f, _ => { });
        // The starter makes its tween during this step. X must still be 0 afterwards although the
        // runner updates later in the same frame; the next step gives 8 * 0.125 = 1.
        starter.Go = true;
        w.Step();
        Assert.NotNull(starter.Tween);
        Assert.Equal(0f, w.X);

        w.Step();
        TweenWorld.Near(1f, w.X);
    }

    [Fact]
    public void DelayWaitsOnceAndTheStartIsReadWhenItEnds()
    {
        using var w = new TweenWorld();
        int completions = 0;
        // The delay takes four steps and each loop another four, so completion is due after twelve
        // steps in total.
        Tween tween = w.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 0.5f)
            .SetEase(Ease.Linear)
            .SetDelay(0.5f)
            .SetLoops(2, LoopType.Restart)
            .OnComplete(() => completions++);

        w.Step(2);
        Assert.False(tween.IsStarted);
        // Moved while the delay is running, so the tween must run from 2 to 10 and not from 0.
        w.Transform.Position = new Vector3(2f, 0f, 0f);
        w.Step(2);
        TweenWorld.Near(2f, w.X);
        Assert.True(tween.IsStarted);

        w.Step(2);
        TweenWorld.Near(6f, w.X);
        // Elapsed leaves out the delay: two active steps give 0.25 s, halfway through the loop, at
        // 2 + 8 * 0.5 = 6.
        Assert.Equal(0.25f, tween.Elapsed);

        // The second loop starts right away: the delay is not repeated.
        w.Step(3);
        TweenWorld.Near(4f, w.X);
        w.Step(2);
        Assert.Equal(0, completions);
        w.Step();
        TweenWorld.Near(10f, w.X);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void FromModeJumpsAtOnceAndReturnsToTheOldValue()
    {
        using var w = new TweenWorld();
        w.Transform.Position = new Vector3(1f, 2f, 3f);
        var seen = new List<Vector3>();
        // From() swaps the ends: the object jumps to 9 before the delay has run, then travels back
        // to the 1 it held. Two steps of delay and two of movement bring it to the midpoint, 5.
        Tween tween = w.Transform.TweenPosition(new Vector3(9f, 2f, 3f), 0.5f)
            .SetEase(Ease.Linear)
            .SetDelay(0.25f)
            .From()
            .OnComplete(() => seen.Add(w.Transform.Position));

        TweenWorld.Near(new Vector3(9f, 2f, 3f), w.Transform.Position);
        w.Step(2);
        TweenWorld.Near(9f, w.X);
        w.Step(2);
        TweenWorld.Near(5f, w.X);
        w.Step(2);

        // The callback reads the position itself, so this also proves that the final value is
        // written before OnComplete runs.
        TweenWorld.Near(new Vector3(1f, 2f, 3f), Assert.Single(seen));
        Assert.True(tween.IsFrom);
    }

    [Fact]
    public void FloatTweensReadTheStartFromTheGetterOrTakeAGivenStart()
    {
        using var w = new TweenWorld();
        float value = 4f;
        Tweens.To(() => value, v => value = v, 8f, 1f).SetEase(Ease.Linear);
        var reported = new List<float>();
        Tweens.To(0f, 10f, 0.5f, reported.Add).SetEase(Ease.Linear);

        w.Step(4);

        TweenWorld.Near(6f, value);
        // One report per step and none at creation, so the start value 0 is absent from the list.
        Assert.Equal(new[] { 2.5f, 5f, 7.5f, 10f }, reported);
    }

    [Fact]
    public void UpdateCallbackRunsOnEveryFrameWithTheNewValue()
    {
        using var w = new TweenWorld();
        float value = 0f;
        var seen = new List<float>();
        Tween tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear);
        tween.OnUpdate(() => seen.Add(value));

        // Two steps more than the tween needs, to show that OnUpdate stops once it has finished
        // after eight.
        w.Step(10);

        Assert.Equal(8, seen.Count);
        Assert.Equal(10f, seen[^1]);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second > p.First));
    }

    [Fact]
    public void ZeroOrInvalidDurationEndsOnTheFirstUpdate()
    {
        using var w = new TweenWorld();
        int done = 0;
        w.Transform.TweenPosition(new Vector3(5f, 0f, 0f), 0f).OnComplete(() => done++);
        float value = 0f;
        // A NaN duration is reported when the tween is made, then treated like zero: the target is
        // set on the first update.
        Tweens.To(() => value, v => value = v, 3f, float.NaN);
        Assert.True(w.Log.Contains(Zeka.Engine.Platform.LogLevel.Warning, "duration NaN"));

        w.Step();

        Assert.Equal(5f, w.X);
        Assert.Equal(3f, value);
        Assert.Equal(1, done);
    }

    private sealed class Starter : Behaviour
    {
        public bool Go { get; set; }

        public Tween? Tween { get; private set; }

        protected internal override void Update()
        {
            if (Go)
            {
                // Update runs again on later frames while Go stays true; the null check keeps the
                // first tween from being replaced by a new one.
                Tween ??= Transform.TweenPosition(new Vector3(8f, 0f, 0f), 1f).SetEase(Ease.Linear);
            }
        }
    }
}
