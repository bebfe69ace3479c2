namespace Zeka.Engine.Platform;

/// <summary>Writes entries to standard error as <see cref="LogLine"/>s, so that standard output stays the program's own.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object m_Lock = new();
    public void Write(LogLevel level, string message)
    {
        string line = LogLine.Format(level, message);
        lock (m_Lock)
        {
            Console.Error.WriteLine(line);
        }
    }
}
