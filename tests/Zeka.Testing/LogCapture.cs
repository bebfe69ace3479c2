using Zeka.Engine.Platform;

namespace Zeka.Testing;

/// <summary>Adds a memory sink to the engine log for one test and takes it out again afterwards.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture() => EngineLog.AddSink(Sink);

    public MemoryLogSink Sink { get; } = new();

    public IReadOnlyList<LogEntry> Entries => Sink.Entries;

    public IReadOnlyList<LogEntry> Warnings => Sink.Entries.Where(e => e.Level == LogLevel.Warning).ToArray();

    public IReadOnlyList<LogEntry> Errors => Sink.Entries.Where(e => e.Level == LogLevel.Error).ToArray();

    public bool Contains(LogLevel level, string text) => Sink.Contains(level, text);

    public int Count(LogLevel level, string text) => Sink.Count(level, text);

    public void Clear() => Sink.Clear();

    public void Dispose() => EngineLog.RemoveSink(Sink);
}
