using System.Diagnostics;

namespace Zeka.Benchmarks;

/// <summary>Holds a frame loop to 60 frames per second of wall time, as the windowed player runs.</summary>
internal sealed class BootFramePacer
{
    public const float FrameSeconds = 1f / 60f;

    private readonly Stopwatch m_Clock = Stopwatch.StartNew();
    private TimeSpan m_Next = TimeSpan.FromSeconds(FrameSeconds);

    /// <summary>Waits until the current frame's time is used up.</summary>
    public void WaitForNextFrame()
    {
        while (true)
        {
            TimeSpan left = m_Next - m_Clock.Elapsed;
            if (left <= TimeSpan.Zero)
            {
                break;
            }

            if (left > TimeSpan.FromMilliseconds(2))
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.SpinWait(50);
            }
        }

        m_Next += TimeSpan.FromSeconds(FrameSeconds);
    }
}
