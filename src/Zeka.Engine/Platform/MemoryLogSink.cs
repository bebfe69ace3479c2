/*
 * Guards one growing list with a lock and searches a snapshot of it, so other threads may log
 * while a test reads.
 */
namespace Zeka.Engine.Platform;

/// <summary>Keeps entries in memory, so that tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object m_Lock = new();
    private readonly List<LogEntry> m_Entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (m_Lock)
            {
                // A copy, because enumerating the live list would throw once another thread adds
                // an entry.
                return m_Entries.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (m_Lock)
        {
            m_Entries.Add(new LogEntry(level, message));
        }
    }

    public bool Contains(LogLevel level, string text) => Entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Counts entries, not occurrences: a message "a a" counts once for "a".
    /// </summary>
    public int Count(LogLevel level, string text) => Entries.Count(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (m_Lock)
        {
            m_Entries.Clear();
        }
    }
}
