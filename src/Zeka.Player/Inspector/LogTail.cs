using Zeka.Engine.Platform;

namespace Zeka.Player.Inspector;

/// <summary>The last log entries, kept in a ring so the inspector can show them; any thread may write.</summary>
public sealed class LogTail : ILogSink
{
    public const int DefaultCapacity = 200;

    private readonly object m_Lock = new();
    private readonly LogEntry[] m_Ring;
    private int m_Next;
    private int m_Count;
    private long m_Version;

    public LogTail(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        m_Ring = new LogEntry[capacity];
    }

    /// <summary>Changes with every entry written.</summary>
    public long Version => Interlocked.Read(ref m_Version);

    public void Write(LogLevel level, string message)
    {
        lock (m_Lock)
        {
            m_Ring[m_Next] = new LogEntry(level, message);
            m_Next = (m_Next + 1) % m_Ring.Length;
            m_Count = Math.Min(m_Count + 1, m_Ring.Length);
            m_Version++;
        }
    }

    /// <summary>Copies the kept entries, oldest first, into <paramref name="results"/>.</summary>
    public void CopyTo(List<LogEntry> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        lock (m_Lock)
        {
            int first = (m_Next - m_Count + m_Ring.Length) % m_Ring.Length;
            for (int i = 0; i < m_Count; i++)
            {
                results.Add(m_Ring[(first + i) % m_Ring.Length]);
            }
        }
    }
}
