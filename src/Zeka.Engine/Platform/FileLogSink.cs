namespace Zeka.Engine.Platform;

/// <summary>Appends one line per entry to a file: the level (INFO, WARN or ERROR), a space, the message with its line breaks folded.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object m_Lock = new();
    private readonly StreamWriter m_Writer;

    public FileLogSink(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        m_Writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        string line = EngineLog.Prefix(level) + " " + message.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", " | ", StringComparison.Ordinal);
        lock (m_Lock)
        {
            m_Writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (m_Lock)
        {
            m_Writer.Dispose();
        }
    }
}
