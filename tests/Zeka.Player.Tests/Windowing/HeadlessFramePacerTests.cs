using Microsoft.Extensions.Time.Testing;
using Zeka.Engine.Time;
using Zeka.Player.Windowing;

namespace Zeka.Player.Tests.Windowing;

public sealed class HeadlessFramePacerTests
{
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 60);

    private readonly CountingTime m_Time = new();
    private readonly RealWorkTracker m_Work = new();
    private readonly List<TimeSpan> m_Sleeps = new();

    [Fact]
    public void WithNothingPendingTheFramesRunUnpaced()
    {
        HeadlessFramePacer pacer = Pacer(alwaysPaced: false);
        DateTimeOffset start = m_Time.GetUtcNow();

        RunFrames(pacer, 600, workPerFrame: TimeSpan.FromMilliseconds(0.1));

        Assert.Empty(m_Sleeps);
        Assert.Equal(TimeSpan.FromMilliseconds(60), m_Time.GetUtcNow() - start);
        Assert.False(pacer.IsPacing);
    }

    /// <summary>
    /// While work is in flight, or always without a frame limit, a frame lasts 1/60 s of real time:
    /// the pacer sleeps once per frame for what the frame left over, and reads the clock only a few times.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WhileSomethingIsPendingOrWithoutAFrameLimitEachFrameLastsOneSixtiethOfASecond(bool alwaysPaced, bool pending)
    {
        HeadlessFramePacer pacer = Pacer(alwaysPaced);
        using PendingRealWork? work = pending ? m_Work.Begin() : null;
        DateTimeOffset start = m_Time.GetUtcNow();

        RunFrames(pacer, 60, workPerFrame: TimeSpan.FromMilliseconds(4));

        Assert.True(pacer.IsPacing);
        // 60 frames are 1 s of game time: never less real time, and no more than the first frame's work (before
        // the first tick) and a rounded-up millisecond.
        TimeSpan elapsed = m_Time.GetUtcNow() - start;
        Assert.InRange(elapsed, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1) + TimeSpan.FromMilliseconds(6));
        Assert.Equal(60, m_Sleeps.Count);
        Assert.All(m_Sleeps.Skip(1), s => Assert.InRange(s, TimeSpan.FromMilliseconds(12), TimeSpan.FromMilliseconds(14)));
        Assert.InRange(m_Time.Reads, 60, 3 * 60);
    }

    [Fact]
    public void PacingStopsWhenTheWorkEndsAndStartsAfreshWhenMoreBegins()
    {
        HeadlessFramePacer pacer = Pacer(alwaysPaced: false);
        PendingRealWork first = m_Work.Begin();
        PendingRealWork second = m_Work.Begin();
        RunFrames(pacer, 3, TimeSpan.Zero);
        first.Dispose();
        first.Dispose();
        RunFrames(pacer, 3, TimeSpan.Zero);
        Assert.Equal(6, m_Sleeps.Count);

        second.Dispose();
        Assert.True(m_Work.IsIdle);
        m_Sleeps.Clear();
        RunFrames(pacer, 100, TimeSpan.Zero);
        Assert.Empty(m_Sleeps);

        // Minutes later: the first paced frame waits one frame from now, with no burst to catch up.
        m_Time.Advance(TimeSpan.FromMinutes(3));
        using PendingRealWork third = m_Work.Begin();
        DateTimeOffset start = m_Time.GetUtcNow();
        RunFrames(pacer, 2, TimeSpan.Zero);
        Assert.Equal(2, m_Sleeps.Count);
        Assert.InRange(m_Time.GetUtcNow() - start, 2 * Frame, 2 * Frame + TimeSpan.FromMilliseconds(2));
    }

    [Fact]
    public void AFrameThatRanLongIsNotFollowedByABurst()
    {
        HeadlessFramePacer pacer = Pacer(alwaysPaced: true);
        RunFrames(pacer, 2, TimeSpan.Zero);
        m_Sleeps.Clear();

        RunFrames(pacer, 1, TimeSpan.FromMilliseconds(250));
        Assert.Empty(m_Sleeps);
        DateTimeOffset start = m_Time.GetUtcNow();
        RunFrames(pacer, 3, TimeSpan.Zero);
        Assert.Equal(3, m_Sleeps.Count);
        Assert.InRange(m_Time.GetUtcNow() - start, 3 * Frame, 3 * Frame + TimeSpan.FromMilliseconds(3));
    }

    private HeadlessFramePacer Pacer(bool alwaysPaced) => new(m_Time, m_Work, alwaysPaced, d =>
    {
        m_Sleeps.Add(d);
        m_Time.Advance(d);
    });

    private void RunFrames(HeadlessFramePacer pacer, int count, TimeSpan workPerFrame)
    {
        for (int i = 0; i < count; i++)
        {
            m_Time.Advance(workPerFrame);
            pacer.WaitForNextFrame();
        }
    }

    /// <summary>A fake clock that moves only when told, and counts how often it is read: a spinning pacer would read it without end.</summary>
    private sealed class CountingTime : FakeTimeProvider
    {
        public int Reads { get; private set; }

        public override long GetTimestamp()
        {
            Reads++;
            Assert.True(Reads < 100_000, "the pacer spins on the clock");
            return base.GetTimestamp();
        }
    }
}
