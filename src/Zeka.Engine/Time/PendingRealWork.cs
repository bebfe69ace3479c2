namespace Zeka.Engine.Time;

/// <summary>One piece of real work in flight; disposing it (once or more, from any thread) ends it.</summary>
public sealed class PendingRealWork : IDisposable
{
    private RealWorkTracker? m_Tracker;

    internal PendingRealWork(RealWorkTracker tracker)
    {
        m_Tracker = tracker;
    }

    public bool IsEnded => Volatile.Read(ref m_Tracker) is null;

    public void Dispose() => Interlocked.Exchange(ref m_Tracker, null)?.End();
}
