namespace Zeka.Engine.Platform;

/// <summary>The sinks one world's log writes to. Any thread may write; changes swap the whole list, so a write never sees half of one.</summary>
public sealed class LogSinkSet
{
    private readonly object m_Lock = new();
    private ILogSink[] m_Sinks;

    public LogSinkSet(params ILogSink[] sinks)
    {
        m_Sinks = sinks.ToArray();
    }

    public IReadOnlyList<ILogSink> Sinks => Volatile.Read(ref m_Sinks);

    /// <summary>Entries below this level are dropped before any sink sees them; debug entries are off unless asked for.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Add(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (m_Lock)
        {
            m_Sinks = [.. m_Sinks, sink];
        }
    }

    public void Remove(ILogSink sink)
    {
        lock (m_Lock)
        {
            m_Sinks = m_Sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>Replaces all sinks.</summary>
    public void Set(IEnumerable<ILogSink> sinks)
    {
        ILogSink[] copy = sinks.ToArray();
        lock (m_Lock)
        {
            m_Sinks = copy;
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        foreach (ILogSink sink in Volatile.Read(ref m_Sinks))
        {
            try
            {
                sink.Write(level, message ?? string.Empty);
            }
            catch (IOException)
            {
                // A failing sink must not take the frame loop down.
            }
        }
    }
}
