namespace Zeka.Engine.Platform;

/// <summary>Writes entries to standard error, so that standard output stays the program's own.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object m_Lock = new();

    public void Write(LogLevel level, string message)
    {
        lock (m_Lock)
        {
            Console.Error.WriteLine($"{EngineLog.Prefix(level)} {message}");
        }
    }
}
