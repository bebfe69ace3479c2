using Zeka.Engine.Time;

namespace Zeka.Player.Windowing;

/// <summary>
/// Keeps the game time of a headless player honest. Each frame is 1/60 s of game time; while nothing
/// real is pending the frames run as fast as they go, and while real work is in flight (or always,
/// when the run has no frame limit) each frame waits, asleep, for the next 1/60 s tick of real time.
/// So a limit on the game clock never passes before the same real time has.
/// </summary>
public sealed class HeadlessFramePacer
{
    private readonly TimeProvider m_Time;
    private readonly RealWorkTracker m_RealWork;
    private readonly bool m_AlwaysPaced;
    private readonly Action<TimeSpan> m_Sleep;
    private readonly long m_FrameTicks;
    private long m_NextTick;
    private bool m_Ticking;

    public HeadlessFramePacer(TimeProvider time, RealWorkTracker realWork, bool alwaysPaced)
        : this(time, realWork, alwaysPaced, Thread.Sleep)
    {
    }

    /// <summary>A pacer that sleeps with <paramref name="sleep"/>; tests pass one that moves a fake clock.</summary>
    internal HeadlessFramePacer(TimeProvider time, RealWorkTracker realWork, bool alwaysPaced, Action<TimeSpan> sleep)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(realWork);
        ArgumentNullException.ThrowIfNull(sleep);
        m_Time = time;
        m_RealWork = realWork;
        m_AlwaysPaced = alwaysPaced;
        m_Sleep = sleep;
        m_FrameTicks = (long)Math.Round(time.TimestampFrequency * (double)HeadlessWindow.FixedFrameTime);
    }

    /// <summary>True when the next frame waits for real time.</summary>
    public bool IsPacing => m_AlwaysPaced || !m_RealWork.IsIdle;

    /// <summary>Called after each frame: returns at once, or once the frame's 1/60 s of real time is over.</summary>
    public void WaitForNextFrame()
    {
        if (!IsPacing)
        {
            // The next paced frame counts from when the pacing starts again, not from an old tick.
            m_Ticking = false;
            return;
        }

        long now = m_Time.GetTimestamp();
        long tick = m_Ticking ? m_NextTick : now + m_FrameTicks;

        // A frame that ran long is not made up for by a burst: the clock falls behind instead, as a window's would.
        if (tick < now - m_FrameTicks)
        {
            tick = now;
        }

        m_NextTick = tick + m_FrameTicks;
        m_Ticking = true;
        while (now < tick)
        {
            // Whole milliseconds, rounded up: a sleep of zero would turn this into a spin.
            double milliseconds = Math.Ceiling((tick - now) * 1000.0 / m_Time.TimestampFrequency);
            m_Sleep(TimeSpan.FromMilliseconds(milliseconds));
            now = m_Time.GetTimestamp();
        }
    }
}
