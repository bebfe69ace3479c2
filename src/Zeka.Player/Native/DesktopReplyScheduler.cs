using Zeka.Engine.Platform;
using Zeka.Engine.Time;

namespace Zeka.Player.Native;

/// <summary>
/// Sends the native side's answers to their scene objects after the reply delay, in the order they
/// were made. A zero delay posts at once, so the answer arrives at the next frame. Timers run on
/// pool threads; the engine's message queue hands the texts to the main thread. An answer waiting
/// for its delay is real work in flight, so a headless player paces its frames meanwhile.
/// </summary>
internal sealed class DesktopReplyScheduler : IDisposable
{
    private readonly object m_Lock = new();
    private readonly Queue<(long Due, string ObjectName, string Text, PendingRealWork Work)> m_Pending = new();
    private readonly TimeProvider m_Time;
    private readonly RealWorkTracker m_RealWork;
    private readonly long m_DelayTicks;
    private readonly ITimer m_Timer;
    private bool m_Disposed;

    public DesktopReplyScheduler(TimeSpan delay, TimeProvider time, RealWorkTracker realWork)
    {
        m_Time = time;
        m_RealWork = realWork;
        m_DelayTicks = delay <= TimeSpan.Zero ? 0 : (long)(delay.TotalSeconds * time.TimestampFrequency);
        m_Timer = time.CreateTimer(_ => PostDue(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Answers waiting for their delay.</summary>
    public int PendingCount
    {
        get
        {
            lock (m_Lock)
            {
                return m_Pending.Count;
            }
        }
    }

    public void Send(string objectName, string text)
    {
        if (m_DelayTicks == 0)
        {
            NativeBridge.SendMessage(objectName, DesktopCallbackObjects.Method, text);
            return;
        }

        lock (m_Lock)
        {
            if (m_Disposed)
            {
                return;
            }

            // One delay for every answer: due times grow with the queue, so it stays in order.
            m_Pending.Enqueue((m_Time.GetTimestamp() + m_DelayTicks, objectName, text, m_RealWork.Begin()));
            if (m_Pending.Count == 1)
            {
                Arm(m_DelayTicks);
            }
        }
    }

    public void Dispose()
    {
        lock (m_Lock)
        {
            m_Disposed = true;
            foreach (var pending in m_Pending)
            {
                pending.Work.Dispose();
            }

            m_Pending.Clear();
        }

        m_Timer.Dispose();
    }

    private void PostDue()
    {
        lock (m_Lock)
        {
            long now = m_Time.GetTimestamp();
            while (m_Pending.TryPeek(out var head) && head.Due <= now)
            {
                m_Pending.Dequeue();
                NativeBridge.SendMessage(head.ObjectName, DesktopCallbackObjects.Method, head.Text);
                head.Work.Dispose();
            }

            if (!m_Disposed && m_Pending.TryPeek(out var next))
            {
                Arm(next.Due - now);
            }
        }
    }

    private void Arm(long ticks)
    {
        long milliseconds = Math.Max(1, (long)Math.Ceiling(ticks * 1000.0 / m_Time.TimestampFrequency));
        m_Timer.Change(TimeSpan.FromMilliseconds(milliseconds), Timeout.InfiniteTimeSpan);
    }
}
