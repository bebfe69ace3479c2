/*
 * Follows looping tweens frame by frame: the value at each loop boundary, the count of completed
 * loops and the single completion callback after the last loop. Most tests use default steps of
 * 0.125 s, so a loop of 0.25 s is two steps and its middle and end fall exactly on frames. The
 * others use long frames that span several loops, or loop settings outside the valid range.
 */
using System.Numerics;
using Zeka.Engine.Tweening;

namespace Zeka.Engine.Tests.Tweening;

public sealed class TweenLoopTests
{
    // Linear 0 -> 10 over 0.25 s, two frames per loop, three loops. On a loop boundary the
    // next loop has begun, so a restart shows its start there.
    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 0f, 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Incremental, new[] { 5f, 10f, 15f, 20f, 25f, 30f })]
    public void EachLoopTypeAndCompletionOnceAfterTheLastLoop(LoopType type, float[] expected)
    {
        using var w = new TweenWorld();
        int completions = 0;
        var completedAt = new List<float>();
        Tween tween = w.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 0.25f)
            .SetEase(Ease.Linear)
            .SetLoops(3, type)
            .OnComplete(() =>
            {
                completions++;
                completedAt.Add(w.X);
            });

        var seen = new List<float>();
        for (int i = 0; i < expected.Length; i++)
        {
            w.Step();
            seen.Add(w.X);
            // The callback count is checked on each frame, so a callback at the end of an inner
            // loop fails at once and not only in the total.
            Assert.Equal(i == expected.Length - 1 ? 1 : 0, completions);
        }

        Assert.Equal(expected, seen);
        w.Step(4);
        Assert.Equal(1, completions);
        // The position is read inside the callback, which shows that the final value is written
        // before OnComplete runs.
        Assert.Equal(expected[^1], Assert.Single(completedAt));
        Assert.Equal(3, tween.CompletedLoops);
    }

    [Fact]
    public void YoyoRunsBackWithTheEaseMirroredInTime()
    {
        using var w = new TweenWorld();
        w.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);

        // Eight steps go out and two come back, so the way back is a quarter done. The eased value
        // is that of time 0.75 on the way out: 10 * 0.75 * 0.75 = 5.625, not 10 less the ease at
        // 0.25.
        w.Step(8 + 2);

        // A quarter into the way back is where the way there was at three quarters.
        TweenWorld.Near(10f * 0.75f * 0.75f, w.X);
        w.Step(6);
        Assert.Equal(0f, w.X);
    }

    [Fact]
    public void AnEvenYoyoCountEndsAtTheStart()
    {
        using var w = new TweenWorld();
        w.Transform.Position = new Vector3(3f, 0f, 0f);
        w.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 0.25f).SetLoops(4, LoopType.Yoyo);
        // Four loops of two steps each; the last one runs backwards and ends on the start value 3,
        // not on 0 or 10.
        w.Step(8);
        Assert.Equal(3f, w.X);
    }

    [Fact]
    public void ALongFrameCarriesOverSeveralLoops()
    {
        using var w = new TweenWorld();
        Tween tween = w.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 0.1f).SetEase(Ease.Linear).SetLoops(5, LoopType.Incremental);

        // One frame of 0.25 s covers two and a half loops of 0.1 s. Two are counted as done and
        // the position is 2.5 * 10 = 25.
        w.Step(1, 0.25f);
        TweenWorld.Near(25f, w.X);
        Assert.Equal(2, tween.CompletedLoops);

        // The total of 0.55 s is past the end at 0.5 s. The surplus is dropped and the value is
        // exactly five loops' worth.
        w.Step(1, 0.3f);
        Assert.Equal(50f, w.X);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void MinusOneLoopsRunsForEverUntilKilled()
    {
        using var w = new TweenWorld();
        bool completed = false;
        Tween tween = w.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 0.25f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => completed = true);

        // At two steps a loop, 401 steps are 200 whole loops and half of the next. Loop 200,
        // counted from zero, runs forwards, so the position is half way at 5.
        w.Step(401);

        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(200, tween.CompletedLoops);
        TweenWorld.Near(5f, w.X);

        tween.Kill();
        w.Step(3);
        TweenWorld.Near(5f, w.X);
        Assert.False(completed);
        Assert.Equal(0, Tweens.CountActive(w.World));
    }

    [Fact]
    public void LoopCountZeroPlaysOnceAndBadValuesAreLogged()
    {
        using var w = new TweenWorld();
        int completions = 0;
        // A count of zero acts as one loop: the yoyo goes out once, ends at 10 and reports
        // completion.
        w.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 0.25f).SetLoops(0, LoopType.Yoyo).OnComplete(() => completions++);
        // A count below -1 becomes -1, so endless, and an undefined loop type becomes Restart;
        // each leaves its own warning.
        Tween forever = w.Transform.TweenLocalScale(new Vector3(2f, 2f, 2f), 0.25f).SetLoops(-5, (LoopType)9);

        w.Step(10);

        Assert.Equal(1, completions);
        Assert.Equal(10f, w.X);
        Assert.Equal(-1, forever.Loops);
        Assert.Equal(LoopType.Restart, forever.LoopType);
        Assert.True(forever.IsActive);
        Assert.True(w.Log.Contains(Zeka.Engine.Platform.LogLevel.Warning, "loop count -5"));
        Assert.True(w.Log.Contains(Zeka.Engine.Platform.LogLevel.Warning, "loop type 9"));
    }
}
