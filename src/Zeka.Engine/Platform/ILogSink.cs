namespace Zeka.Engine.Platform;

/// <summary>Where engine log entries go. Sinks may be called from any thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
