namespace Zeka.Engine.Time;

/// <summary>
/// Counts the real work a world waits for: transfers, background reads, native answers. While any is
/// in flight a headless player paces its frames to real time, so game-clock limits mean real seconds.
/// Safe from any thread.
/// </summary>
public sealed class RealWorkTracker
{
    private int m_Pending;

    /// <summary>Pieces of work begun and not yet ended.</summary>
    public int PendingCount => Volatile.Read(ref m_Pending);

    public bool IsIdle => PendingCount == 0;

    /// <summary>Marks a piece of work as in flight until the returned token is disposed.</summary>
    public PendingRealWork Begin()
    {
        Interlocked.Increment(ref m_Pending);
        return new PendingRealWork(this);
    }

    internal void End() => Interlocked.Decrement(ref m_Pending);
}
