namespace Zeka.Engine.Platform;

/// <summary>
/// Every caught failure of one world, each occurrence, also those whose log line a
/// <see cref="RepeatedErrorLog"/> held back. Watchers (the error overlay, the player's exit rule) are
/// called on the thread that caught the failure; one that throws is logged and the others still run.
/// </summary>
public sealed class ErrorReports
{
    private readonly object m_Lock = new();
    private Action<ErrorReport>[] m_Watchers = [];

    public void Watch(Action<ErrorReport> watcher)
    {
        ArgumentNullException.ThrowIfNull(watcher);
        lock (m_Lock)
        {
            m_Watchers = [.. m_Watchers, watcher];
        }
    }

    public void Unwatch(Action<ErrorReport> watcher)
    {
        lock (m_Lock)
        {
            m_Watchers = m_Watchers.Where(w => w != watcher).ToArray();
        }
    }

    public void Publish(ErrorReport report)
    {
        foreach (Action<ErrorReport> watcher in Volatile.Read(ref m_Watchers))
        {
            try
            {
                watcher(report);
            }
            catch (Exception ex)
            {
                // Not EngineLog.Exception: that would publish again.
                EngineLog.Error("An error watcher failed: " + ex);
            }
        }
    }
}
