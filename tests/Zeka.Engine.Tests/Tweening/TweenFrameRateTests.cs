using System.Numerics;
using Zeka.Engine.Tweening;

namespace Zeka.Engine.Tests.Tweening;

/// <summary>Tweens on frames of 1/60 s, whose float sums fall just short of decimal durations.</summary>
public sealed class TweenFrameRateTests
{
    private const float Frame = 1f / 60f;

    // Each loop ends on the frame nearest to its end time, the last on exactly the end value.
    [Theory]
    [InlineData(0.8f, 0f, 1, LoopType.Restart)]
    [InlineData(0.9f, 0f, 1, LoopType.Restart)]
    [InlineData(1f, 0f, 1, LoopType.Restart)]
    [InlineData(1.1f, 0f, 1, LoopType.Restart)]
    [InlineData(1.3f, 0f, 1, LoopType.Restart)]
    [InlineData(1.7f, 0f, 1, LoopType.Restart)]
    [InlineData(2.5f, 0f, 1, LoopType.Restart)]
    [InlineData(3.3f, 0f, 1, LoopType.Restart)]
    [InlineData(4.2f, 0f, 1, LoopType.Restart)]
    [InlineData(1f, 0.7f, 1, LoopType.Restart)]
    [InlineData(0.8f, 0f, 3, LoopType.Restart)]
    [InlineData(1.1f, 0.3f, 2, LoopType.Yoyo)]
    [InlineData(0.7f, 0.4f, 5, LoopType.Yoyo)]
    [InlineData(0.9f, 0f, 4, LoopType.Incremental)]
    public void EachLoopEndsOnTheFrameOfItsEndTime(float duration, float delay, int loops, LoopType type)
    {
        using var w = new TweenWorld();
        Tween tween = w.Transform.TweenPosition(new Vector3(10f, 0f, 0f), duration).SetDelay(delay).SetLoops(loops, type);
        var loopEnds = new List<int>();
        int completedOn = 0;
        tween.OnComplete(() => completedOn = w.World.Time.FrameCount);

        int seenLoops = 0;
        for (int frame = 1; frame <= 400 && completedOn == 0; frame++)
        {
            w.Step(1, Frame);
            if (tween.CompletedLoops != seenLoops)
            {
                seenLoops = tween.CompletedLoops;
                loopEnds.Add(frame);
            }
        }

        int[] expected = Enumerable.Range(1, loops).Select(k => (int)Math.Round((delay + (k * duration)) * 60)).ToArray();
        Assert.Equal(expected, loopEnds);
        Assert.Equal(expected[^1], completedOn);
        float end = type switch
        {
            LoopType.Incremental => 10f * loops,
            LoopType.Yoyo when loops % 2 == 0 => 0f,
            _ => 10f,
        };
        Assert.Equal(end, w.X);
    }

    [Theory]
    [InlineData(0.1f, 10)]
    [InlineData(0.25f, 4)]
    [InlineData(1f, 1)]
    public void ALoopForEverKeepsInStepWithTheClock(float duration, int loopsPerSecond)
    {
        using var w = new TweenWorld();
        Tween tween = w.Transform.TweenPosition(new Vector3(10f, 0f, 0f), duration).SetEase(Ease.Linear).SetLoops(-1);

        // A hundred seconds, and on every whole second a loop has just begun at its start (the clock's
        // own float frames run 5e-8 s a second ahead).
        for (int second = 1; second <= 100; second++)
        {
            w.Step(60, Frame);
            Assert.Equal(second * loopsPerSecond, tween.CompletedLoops);
            TweenWorld.Near(0f, w.X, 1e-3f);
        }
    }
}
