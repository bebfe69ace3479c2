using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Testing;

/// <summary>
/// Routes the engine log into memory for one test. The log is the current world's: a test that made
/// its own world current has its sinks replaced and put back afterwards; any other test gets a world
/// of its own made current, since the process's world is shared by the tests that run beside it.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly ILogSink[]? m_Previous;

    public LogCapture()
    {
        if (Route(Sink))
        {
            m_Previous = EngineLog.Sinks.ToArray();
            EngineLog.SetSinks(Sink);
        }
    }

    public MemoryLogSink Sink { get; } = new();

    public IReadOnlyList<LogEntry> Warnings => Sink.Entries.Where(e => e.Level == LogLevel.Warning).ToArray();

    public IReadOnlyList<LogEntry> Errors => Sink.Entries.Where(e => e.Level == LogLevel.Error).ToArray();

    /// <summary>
    /// Makes <paramref name="sink"/> receive this test's log: true when the test's own world is
    /// current (the caller adds the sink to it), else a new world that logs to the sink is made current.
    /// </summary>
    public static bool Route(ILogSink sink)
    {
        if (!ReferenceEquals(World.Current, World.ProcessCurrent))
        {
            return true;
        }

        World.Current = new World(new LogSinkSet(sink));
        return false;
    }

    /// <summary>Adds <paramref name="sink"/> to this test's log (see <see cref="Route"/>).</summary>
    public static void Add(ILogSink sink)
    {
        if (Route(sink))
        {
            EngineLog.AddSink(sink);
        }
    }

    public void Dispose()
    {
        if (m_Previous is not null)
        {
            EngineLog.SetSinks(m_Previous);
        }
    }
}
