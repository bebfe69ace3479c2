/*
 * Checks sequences, which place tweens, intervals, callbacks and other sequences on one timeline
 * and play them as a unit. Each test builds its timeline first, then steps a TweenWorld and
 * compares transforms and callback counts with values worked out from the placements. Steps are
 * mostly 1/60 s, so 15 frames are a quarter of a second. Loops get the most attention: restart,
 * yoyo and incremental, nested inside each other, and many passed in one frame.
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;

namespace Zeka.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void AppendJoinInsertIntervalAndCallbackPlayOnOneTimeline()
    {
        using var w = new TweenWorld();
        var other = new SceneObject("other", w.World, null);
        var events = new List<string>();
        int frame = 0;

        // Append places at the end, Join at the start of the last appended tween, Insert at a
        // given time. The first move runs from 0 to 0.5 s with the scale beside it from 0, the
        // interval lasts to 0.75 s, where the callback sits, and the second move ends at 1.25 s.
        // The inserted tween, 0.1 to 0.2 s, does not lengthen the whole.
        Sequence s = Tweens.Sequence()
            .Append(w.Transform.TweenPosition(new Vector3(6f, 0f, 0f), 0.5f).SetEase(Ease.Linear))
            .Join(other.Transform.TweenLocalScale(new Vector3(3f, 3f, 3f), 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => events.Add("callback@" + frame))
            .Append(w.Transform.TweenPosition(new Vector3(6f, 6f, 0f), 0.5f).SetEase(Ease.Linear))
            .Insert(0.1f, other.Transform.TweenLocalPosition(new Vector3(0f, 0f, 5f), 0.1f).SetEase(Ease.Linear));
        s.OnComplete(() => events.Add("complete@" + frame));

        Assert.Equal(1.25f, s.Duration, 5);
        // The loop counts in the captured variable, so the callbacks record the frame they ran in:
        // 0.75 s is frame 45 and 1.25 s is frame 75. The loop runs on to 90 to show that nothing
        // fires again.
        for (frame = 1; frame <= 90; frame++)
        {
            w.World.Step(Dt);
            if (frame == 15)
            {
                TweenWorld.Near(new Vector3(3f, 0f, 0f), w.Transform.Position);
                TweenWorld.Near(new Vector3(3f, 3f, 3f), other.Transform.LocalScale);
                TweenWorld.Near(new Vector3(0f, 0f, 5f), other.Transform.LocalPosition);
            }

            if (frame == 45)
            {
                // The second move has not started: its start value is read when the playhead reaches it.
                TweenWorld.Near(new Vector3(6f, 0f, 0f), w.Transform.Position);
            }

            if (frame == 60)
            {
                TweenWorld.Near(new Vector3(6f, 3f, 0f), w.Transform.Position);
            }
        }

        TweenWorld.Near(new Vector3(6f, 6f, 0f), w.Transform.Position);
        Assert.Equal(["callback@45", "complete@75"], events);
        Assert.False(s.IsActive);
        // A completed sequence leaves the world's active tweens, and its children leave no entry
        // behind either.
        Assert.Equal(0, Tweens.CountActive(w.World));
    }

    [Theory]
    [InlineData(LoopType.Restart, 2)]
    [InlineData(LoopType.Yoyo, 1)]
    [InlineData(LoopType.Incremental, 2)]
    public void LoopsOfASequenceReplayTheirChildrenAndCallbacks(LoopType type, int childCompletesExpected)
    {
        using var w = new TweenWorld();
        int calls = 0;
        int completes = 0;
        int childCompletes = 0;

        // A callback at the middle: each pass over it runs it once (a yoyo runs it on the way back too).
        Sequence s = Tweens.Sequence()
            .Append(w.Transform.TweenPosition(new Vector3(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear).OnComplete(() => childCompletes++))
            .AppendCallback(() => calls++)
            .AppendInterval(0.25f);
        s.SetLoops(2, type).OnComplete(() => completes++);

        // Frames at 0.25 s steps of the 0.75 s loop: loop one at 0.25, 0.5, 0.75; loop two at 1.0, 1.25, 1.5.
        var seen = new List<float>();
        for (int step = 0; step < 6; step++)
        {
            w.Step(15, Dt);
            seen.Add(w.X);
        }

        // Restart: the move's end at 0.5 s, rewound as the second loop begins at 0.75 s, moved again;
        // yoyo: back the same way; incremental: the second loop goes on from where the first ended.
        float[] expected = type switch
        {
            LoopType.Restart => [0.5f, 1f, 0f, 0.5f, 1f, 1f],
            LoopType.Yoyo => [0.5f, 1f, 1f, 1f, 0.5f, 0f],
            _ => [0.5f, 1f, 1f, 1.5f, 2f, 2f],
        };
        // On the yoyo's way back the 0.25 s interval is played first, so x is still 1 at 1.0 s,
        // 0.5 at 1.25 s and 0 at 1.5 s.
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i] - seen[i]) < 1e-3f, string.Join(", ", seen));
        }

        // The callback count is 2 for every loop type, while the sequence's own OnComplete runs
        // once, after the last loop.
        Assert.Equal(2, calls);
        Assert.Equal(1, completes);
        Assert.Equal(childCompletesExpected, childCompletes);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void ANestedTweenIsPlayedOnlyByItsSequenceAndDiesWithIt()
    {
        using var w = new TweenWorld();
        Tween child = w.Transform.TweenPosition(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Sequence s = Tweens.Sequence().AppendInterval(0.5f).Append(child);

        Assert.Same(s, child.Parent);
        // 0.75 s in, the child has played 0.25 s of its one second, so x is a quarter of 4. Had
        // the world also played the child by itself, x would be further on.
        w.Step(45, Dt);
        TweenWorld.Near(1f, w.X, 1e-3f);
        // Only the sequence is counted; a nested tween is not an active tween of its own.
        Assert.Equal(1, Tweens.CountActive(w.World));

        int kills = 0;
        s.OnKill(() => kills++);
        s.Kill();
        // A second Kill does nothing, so OnKill is counted once. The steps that follow show the
        // child stays where the kill left it.
        s.Kill();
        w.Step(30, Dt);
        Assert.False(child.IsActive);
        TweenWorld.Near(1f, w.X, 1e-3f);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void ASequenceInASequencePlaysAsOneChild()
    {
        using var w = new TweenWorld();
        var inner = Tweens.Sequence()
            .Append(w.Transform.TweenPosition(new Vector3(1f, 0f, 0f), 0.25f).SetEase(Ease.Linear))
            .Append(w.Transform.TweenPosition(new Vector3(1f, 1f, 0f), 0.25f).SetEase(Ease.Linear));
        inner.SetLoops(2, LoopType.Restart);
        int done = 0;
        Sequence outer = Tweens.Sequence().AppendInterval(0.5f).Append(inner).AppendCallback(() => done++);

        // The inner sequence counts with its loops: 0.5 s of interval plus 2 * 0.5 s.
        Assert.Equal(1.5f, outer.Duration, 5);
        w.Step(29, Dt);
        Assert.Equal(Vector3.Zero, w.Transform.Position);
        w.Step(16, Dt);
        TweenWorld.Near(new Vector3(1f, 0f, 0f), w.Transform.Position, 1e-3f);
        // Frame 55 is about 0.917 s, or 0.417 s into the inner sequence: two thirds of the way
        // through its second move.
        w.Step(10, Dt);
        TweenWorld.Near(new Vector3(1f, 2f / 3f, 0f), w.Transform.Position, 1e-3f);

        // The second loop starts over from the first child's start.
        w.Step(5, Dt);
        TweenWorld.Near(Vector3.Zero, w.Transform.Position, 1e-3f);
        w.Step(15, Dt);
        TweenWorld.Near(new Vector3(1f, 0f, 0f), w.Transform.Position, 1e-3f);
        Assert.Equal(0, done);
        // Frame 90 ends the second inner loop at 1.5 s, where the callback sits, so done becomes 1
        // only now.
        w.Step(15, Dt);
        TweenWorld.Near(new Vector3(1f, 1f, 0f), w.Transform.Position, 1e-3f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void IncrementalLoopsMoveEachChildOnByWhatItsWholePlayChanged()
    {
        using var w = new TweenWorld();
        var other = new SceneObject("other", w.World, null);

        // Inside: x by 1 twice over (a restart pair: 1 a play), and a scale that yoyos back (0 a play).
        Sequence inner = Tweens.Sequence()
            .Append(w.Transform.TweenPosition(new Vector3(1f, 0f, 0f), 0.25f).SetEase(Ease.Linear))
            .Join(other.Transform.TweenLocalScale(new Vector3(2f, 2f, 2f), 0.125f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo));
        inner.SetLoops(2, LoopType.Incremental);

        // Outside: the inner pair, then y by 3 in incremental loops of its own (3 loops: 9 a play).
        Sequence outer = Tweens.Sequence()
            .Append(inner)
            .Append(other.Transform.TweenLocalPosition(new Vector3(0f, 3f, 0f), 0.25f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental));
        // One outer play moves x by 2 and y by 9 and leaves the scale unchanged, so three plays
        // end at x = 6, y = 27 and scale 1. A child moved on by a single loop's change, instead of
        // its whole play, would miss these totals.
        outer.SetLoops(3, LoopType.Incremental);
        Assert.Equal(1.25f, outer.Duration, 5);

        var x = new List<float>();
        // An outer loop is 1.25 s, or 75 frames. The five spare frames let the last loop finish
        // even if the summed frame times fall slightly short.
        for (int i = 0; i < 75 * 3 + 5; i++)
        {
            w.World.Step(Dt);
            x.Add(w.X);
            if (i == 74 || i == 149)
            {
                // The end of a loop and the start of the next draw the same values: nothing jumps back.
                TweenWorld.Near(new Vector3(1f, 1f, 1f), other.Transform.LocalScale, 1e-3f);
            }
        }

        TweenWorld.Near(6f, w.X, 1e-3f);
        TweenWorld.Near(27f, other.Transform.LocalPosition.Y, 1e-3f);
        TweenWorld.Near(new Vector3(1f, 1f, 1f), other.Transform.LocalScale, 1e-3f);
        for (int i = 1; i < x.Count; i++)
        {
            // x may pause while y moves but must not drop, which would show a child starting a
            // loop from an old start value. The small margin allows for rounding.
            Assert.True(x[i] >= x[i - 1] - 1e-4f, $"x went back at frame {i + 1}: {x[i - 1]} then {x[i]}");
        }

        Assert.False(outer.IsActive);
    }

    [Fact]
    public void ALongFramePassesManyIncrementalLoopsOfAShortSequenceAtOnce()
    {
        using var w = new TweenWorld();
        Sequence s = Tweens.Sequence().Append(w.Transform.TweenPosition(new Vector3(1f, 0f, 0f), 0.01f).SetEase(Ease.Linear));
        // A thousand loops last 10 s, so the sequence is still playing when x is read.
        s.SetLoops(1000, LoopType.Incremental);

        // A hitch after a frame of 1/60 s: one frame of 0.305 s is 30 loops more.
        w.World.Step(Dt);
        w.World.Step(0.305f);
        // Each 0.01 s loop adds 1, so x is the elapsed time in loops: 0.32167 / 0.01, about 32.17.
        TweenWorld.Near((Dt + 0.305f) / 0.01f, w.X, 1e-2f);
    }

    [Fact]
    public void WrongPlacementsAreLoggedAndChangeNothing()
    {
        using var w = new TweenWorld();
        // An endless tween has no length to place, so as a child it counts as one loop of 0.5 s.
        Tween looping = w.Transform.TweenLocalScale(new Vector3(2f, 2f, 2f), 0.5f).SetLoops(-1);
        Sequence s = Tweens.Sequence().Append(looping);
        Sequence other = Tweens.Sequence();

        // Three refused placements: a tween that already has a sequence, a sequence inside itself,
        // and null. None throws, and neither timeline changes.
        other.Append(looping);
        s.Append(s);
        s.Append(null!);
        Assert.Equal(0.5f, s.Duration, 5);
        Assert.Equal(0, other.Count);

        // Once the sequence has started playing, its timeline is fixed: both appends below leave
        // the duration at 0.5 s.
        w.Step(1, Dt);
        s.AppendInterval(3f);
        s.Append(w.Transform.TweenPosition(Vector3.One, 1f));
        Assert.Equal(0.5f, s.Duration, 5);
        w.Step(30, Dt);

        Assert.False(s.IsActive);
        Assert.True(w.Log.Contains(LogLevel.Warning, "loops for ever plays one loop"));
        Assert.True(w.Log.Contains(LogLevel.Warning, "already in one"));
        Assert.True(w.Log.Contains(LogLevel.Warning, "cannot play itself"));
        Assert.True(w.Log.Contains(LogLevel.Warning, "Sequence not changed"));
    }

    [Fact]
    public void PrependMovesEverythingOnAndAThrowingCallbackIsLoggedAndSkipped()
    {
        using var w = new TweenWorld();
        var order = new List<string>();
        // The interval prepended moves the first callback from 0 to 0.25 s; the throwing callback
        // then goes to 0 and, having no length, moves nothing. InsertCallback's 0.1 s is counted
        // on the timeline as it stands by then.
        Sequence s = Tweens.Sequence()
            .AppendCallback(() => order.Add("was first"))
            .PrependInterval(0.25f)
            .PrependCallback(() => throw new InvalidOperationException("boom"))
            .InsertCallback(0.1f, () => order.Add("inserted"));

        // 20 frames are 0.333 s, past the end at 0.25 s. The exception at 0 reaches the log and
        // not the caller, and the two later callbacks still run in time order.
        w.Step(20, Dt);
        Assert.Equal(["inserted", "was first"], order);
        Assert.True(w.Log.Contains(LogLevel.Error, "Sequence callback failed"));
        Assert.False(s.IsActive);
    }
}
