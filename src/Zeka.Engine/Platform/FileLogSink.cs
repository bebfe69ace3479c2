/*
 * Formats each entry before taking the lock and writes it inside, so lines from several threads
 * never interleave.
 */
namespace Zeka.Engine.Platform;

/// <summary>Appends one <see cref="LogLine"/> per entry to a file, the message's line breaks folded into " | ".</summary>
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

        // AutoFlush hands each line to the file at once, without waiting for Dispose.
        m_Writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        // CRLF goes first so that it yields one bar: "a\r\nb" becomes "a | b".
        string folded = message.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", " | ", StringComparison.Ordinal);
        string line = LogLine.Format(level, folded);
        lock (m_Lock)
        {
            m_Writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        // Remove the sink from its log first: a later write throws ObjectDisposedException, which
        // LogSinkSet does not catch.
        lock (m_Lock)
        {
            m_Writer.Dispose();
        }
    }
}
