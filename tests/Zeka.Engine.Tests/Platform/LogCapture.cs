using Zeka.Engine.Platform;

namespace Zeka.Engine.Tests.Platform;

/// <summary>Routes the engine log into memory for one test and puts the previous sinks back afterwards.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ILogSink[] m_Previous;

    public LogCapture()
    {
        m_Previous = EngineLog.Sinks.ToArray();
        EngineLog.SetSinks(Sink);
    }

    public MemoryLogSink Sink { get; } = new();

    public IReadOnlyList<LogEntry> Warnings => Sink.Entries.Where(e => e.Level == LogLevel.Warning).ToArray();

    public IReadOnlyList<LogEntry> Errors => Sink.Entries.Where(e => e.Level == LogLevel.Error).ToArray();

    public void Dispose() => EngineLog.SetSinks(m_Previous);
}
