/*
 * Checks the leaf actions: move, rotate, scale, fade, delay and callback. Some tests hand a
 * container to the world's manager and advance it with Step; others call OnExecute themselves and
 * use Step only to let the tweens move. In both cases a tween action starts its tween on its first
 * OnExecute and reports done on a later one, after the tween has ended. Expected positions are
 * computed from the same ease curve the tweens use.
 */
using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Engine.UI;
using Zeka.Host.Actions.Containers;
using Zeka.Host.Actions.Leaves;

namespace Zeka.Host.Tests.Actions;

public sealed class LeafActionTests
{
    /// <summary>
    /// The curve that applies when no ease is chosen. At half time it gives 0.75, which is where
    /// the 6 out of 8 in the reset test comes from.
    /// </summary>
    private static float OutQuad(float t) => EaseCurves.Evaluate(Ease.Unset, t);

    [Fact]
    public void AMoveInASequenceStartsWhenReachedFromWhereTheObjectIsThen()
    {
        using var w = new ActionWorld();
        CSequenceContainer sequence = CSequenceContainer.Allocate()
            .Append(CDelayAction.Allocate(0.25f))
            .Append(CMoveAction.Allocate(w.Object, new Vector3(10f, 0f, 0f), 1f));
        w.Mgr.RunAction(sequence);

        // Two frames of 0.125 s use up the 0.25 s delay. The object is then moved by hand to x =
        // 2, so a start position captured at allocation would show up as a wrong path: the move
        // must cover 8 units from 2, not 10 from 0.
        w.Step(2);
        Assert.Equal(Vector3.Zero, w.Object.Transform.LocalPosition);
        w.Object.Transform.LocalPosition = new Vector3(2f, 0f, 0f);

        // Frame 3 starts the tween; it moves from frame 4 on, 8 frames of 0.125 s.
        w.Step();
        for (int frame = 1; frame <= 8; frame++)
        {
            w.Step();
            ActionWorld.Near(new Vector3(2f + (8f * OutQuad(frame * ActionWorld.Frame)), 0f, 0f), w.Object.Transform.LocalPosition);
        }

        // The move reports done a frame after its tween, the sequence a frame after that.
        Assert.False(sequence.isRecycle);
        w.Step();
        Assert.False(sequence.isRecycle);
        w.Step();
        Assert.True(sequence.isRecycle);
        Assert.Equal(0, w.Mgr.RunningCount);
    }

    [Fact]
    public void ResettingARunningMoveStopsTheObjectAndTheNextStepStartsAFullTween()
    {
        using var w = new ActionWorld();
        CMoveAction move = CMoveAction.Allocate(w.Object, new Vector3(8f, 0f, 0f), 1f);
        // This first call only starts the tween. Nothing runs the action afterwards, so Step
        // advances the tween alone.
        Assert.False(move.OnExecute(0f));
        w.Step(4);
        ActionWorld.Near(8f * OutQuad(0.5f), w.Object.Transform.LocalPosition.X);

        move.Reset();
        // Half a second would have finished the old tween; the object staying at 8 * 0.75 = 6
        // shows that Reset stopped it.
        w.Step(4);
        ActionWorld.Near(6f, w.Object.Transform.LocalPosition.X);

        Assert.False(move.OnExecute(0f));
        w.Step(4);
        // The new tween starts from 6 and takes the full second again, so half of it leads to 6 +
        // 2 * 0.75 = 7.5 and not to the target.
        ActionWorld.Near(6f + (2f * OutQuad(0.5f)), w.Object.Transform.LocalPosition.X);
        Assert.False(move.OnExecute(0f));
        w.Step(4);
        Assert.True(move.OnExecute(0f));
        ActionWorld.Near(8f, w.Object.Transform.LocalPosition.X);
    }

    [Fact]
    public void RotateTurnsTheWorldRotationAndScaleTheLocalScale()
    {
        using var w = new ActionWorld();
        var parent = new SceneObject("parent", w.World, null);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // The turned and scaled parent tells world values from local ones: the rotation starts at
        // 45 degrees in the world, while the scale must end at exactly (3, 1, 1) locally despite
        // the parent's 2.
        w.Object.Transform.SetParent(parent.Transform, false);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        CSpawnContainer spawn = CSpawnContainer.Allocate()
            .Append(CRotateAction.Allocate(w.Object, new Vector3(0f, 0f, 270f), 0.5f))
            .Append(CScaleAction.Allocate(w.Object, new Vector3(3f, 1f, 1f), 0.5f));
        w.Mgr.RunAction(spawn);

        // The first frame starts both tweens and the next two move them 0.25 s, half of their 0.5
        // s. The angle is then 405 - 135 * 0.75 = 303.75 degrees.
        w.Step(3);
        // The shortest way from 45 to 270 (-90) degrees goes down through 0.
        ActionWorld.Near(360f + 45f - (135f * OutQuad(0.5f)), w.Object.Transform.EulerAngles.Z, 0.01f);

        w.StepUntil(() => spawn.isRecycle);
        Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.5f * MathF.PI);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, w.Object.Transform.Rotation)) > 0.9999f);
        ActionWorld.Near(new Vector3(3f, 1f, 1f), w.Object.Transform.LocalScale);
    }

    [Fact]
    public void AFadeOfAnImageAndALabelFadesBothAndFollowsTheLabel()
    {
        using var w = new ActionWorld();
        var obj = new SceneObject("faded", w.World, new RectTransform());
        Image image = obj.AddComponent<Image>();
        Text label = obj.AddComponent<Text>();
        CAlphaAction fade = CAlphaAction.Allocate(obj, 0f, 1f);

        Assert.False(fade.OnExecute(0f));
        w.Step(4);
        ActionWorld.Near(1f - OutQuad(0.5f), image.Color.A);
        ActionWorld.Near(1f - OutQuad(0.5f), label.Color.A);

        // Only the label's fade is the action's own: a reset stops it and leaves the image's running.
        fade.Reset();
        w.Step(4);
        ActionWorld.Near(1f - OutQuad(0.5f), label.Color.A);
        ActionWorld.Near(0f, image.Color.A);
        // The fade starts again from the label's 0.25 and needs its full second, which is 8
        // frames, before it reports done.
        Assert.False(fade.OnExecute(0f));
        w.Step(8);
        Assert.True(fade.OnExecute(0f));
        ActionWorld.Near(0f, label.Color.A);
    }

    [Fact]
    public void AFadeWithNothingToFadeNeverEndsItsSequence()
    {
        using var w = new ActionWorld();
        CSequenceContainer sequence = CSequenceContainer.Allocate()
            .Append(CAlphaAction.Allocate(w.Object, 0f, 0.25f))
            .Append(CEventAction.Allocate(() => Assert.Fail("reached")));
        w.Mgr.RunAction(sequence);

        // Forty frames are 5 s, far beyond the 0.25 s fade. The object has no image or label, so
        // the action never reports done and the callback behind it must not run.
        w.Step(40);

        Assert.False(sequence.isRecycle);
        Assert.Equal(1, w.Mgr.RunningCount);
    }

    [Fact]
    public void DelayCountsTheRunnersTime()
    {
        using var w = new ActionWorld();
        CDelayAction delay = CDelayAction.Allocate(0.5f);

        // The elapsed time grows to 0.2, 0.4 and 0.6, and passes 0.5 on the third call. After the
        // reset a step of 0.4 is not enough, which it would be if the old time had been kept.
        Assert.Equal([false, false, true], new[] { delay.OnExecute(0.2f), delay.OnExecute(0.2f), delay.OnExecute(0.2f) });
        delay.Reset();
        Assert.False(delay.OnExecute(0.4f));
        Assert.True(CDelayAction.Allocate(0f).OnExecute(0f));
        Assert.True(CDelayAction.Allocate(-1f).OnExecute(0f));
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(1f)]
    [InlineData(1.3f)]
    [InlineData(2.5f)]
    [InlineData(4.2f)]
    public void ADelayAtSixtyFramesIsDoneOnTheFrameThatReachesIt(float seconds)
    {
        // Adding 1/60 many times in floating point can land just short of the target and cost an
        // extra frame. The delay must still end on the exact frame: 1.3 s on step 78, 4.2 s on
        // step 252.
        using var w = new ActionWorld();
        CDelayAction delay = CDelayAction.Allocate(seconds);

        int steps = 1;
        // Every unfinished call adds one step, so steps is the number of the call that returned
        // true. The limit of 1000 ends the loop if none does.
        while (!delay.OnExecute(1f / 60f) && steps < 1000)
        {
            steps++;
        }

        Assert.Equal((int)Math.Round(seconds * 60), steps);
    }

    [Fact]
    public void ACallbackRunsOnceAndIsDoneOnTheSameStepAndOncePerPassForEver()
    {
        using var w = new ActionWorld();
        int calls = 0;
        Assert.True(CEventAction.Allocate(() => calls++).OnExecute(0f));
        Assert.Equal(1, calls);

        calls = 0;
        CRepeatForeverContainer forever = CRepeatForeverContainer.Allocate(CEventAction.Allocate(() => calls++))!;
        w.Mgr.RunAction(forever);
        w.Step(5);
        // The callback is done in the step that runs it and the endless repeat restarts it only
        // for the next pass, so five frames give five calls and not a loop within one frame.
        Assert.Equal(5, calls);

        // A failing callback is logged and still counts as done.
        Assert.True(CEventAction.Allocate(() => throw new InvalidOperationException("bad callback")).OnExecute(0f));
        Assert.True(w.Log.Contains(Zeka.Engine.Platform.LogLevel.Error, "bad callback"));
    }

    [Fact]
    public void DisposingATreeMidTweenStopsTheObjectAndCleansTheActionsForReuse()
    {
        using var w = new ActionWorld();
        CMoveAction move = CMoveAction.Allocate(w.Object, new Vector3(8f, 0f, 0f), 1f);
        CSequenceContainer sequence = CSequenceContainer.Allocate().Append(move);
        w.Mgr.RunAction(sequence);
        w.Step(5);
        float stoppedAt = w.Object.Transform.LocalPosition.X;

        // The container is taken from the runner before it is disposed, so the runner does not
        // step a tree that is already back in its pools.
        w.Mgr.StopAction(sequence);
        sequence.Dispose();
        // The tween had 0.5 s left; ten frames are 1.25 s, enough for a tween left running to show
        // itself.
        w.Step(10);

        Assert.Equal(stoppedAt, w.Object.Transform.LocalPosition.X);
        Assert.True(move.isRecycle);
        Assert.Null(move.Target);

        var other = new SceneObject("other", w.World, null);
        CMoveAction again = CMoveAction.Allocate(other, new Vector3(0f, 4f, 0f), 0.25f);
        // The pool returns the very same object, so the rest of the test proves that its old
        // target, tween and progress are gone: only the other object moves.
        Assert.Same(move, again);
        Assert.False(again.OnExecute(0f));
        w.Step(2);
        Assert.True(again.OnExecute(0f));
        ActionWorld.Near(new Vector3(0f, 4f, 0f), other.Transform.LocalPosition);
        Assert.Equal(stoppedAt, w.Object.Transform.LocalPosition.X);
    }

    [Fact]
    public void AMoveOfADestroyedTargetLogsAndNeverEnds()
    {
        using var w = new ActionWorld();
        var doomed = new SceneObject("doomed", w.World, null);
        CMoveAction move = CMoveAction.Allocate(doomed, Vector3.One, 0.25f);
        SceneObject.Destroy(doomed);

        // A missing target gives false and not an exception, during the call that would start the
        // move and again after its 0.25 s have passed.
        Assert.False(move.OnExecute(0f));
        w.Step(4);
        Assert.False(move.OnExecute(0f));
        Assert.True(w.Log.Contains(Zeka.Engine.Platform.LogLevel.Error, "CMoveAction Error : the target is missing"));
    }
}
