using System.Collections.Concurrent;
using Zeka.Engine.Platform;

namespace Zeka.GameBot;

/// <summary>Counts the run's errors and keeps the lines the bot waits for; sinks are called from any thread.</summary>
internal sealed class LogWatch : ILogSink
{
    /// <summary>The boot logs the update address at error level on every start; it reports no fault.</summary>
    public const string BootAddressLine = "热更新地址:";

    private readonly ConcurrentQueue<string> m_Lines = new();
    private int m_Errors;

    public int Errors => Volatile.Read(ref m_Errors);

    public string? FirstError { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error && !message.StartsWith(BootAddressLine, StringComparison.Ordinal))
        {
            FirstError ??= message;
            Interlocked.Increment(ref m_Errors);
        }

        if (message.StartsWith("play: level ", StringComparison.Ordinal) || message.StartsWith("title: ", StringComparison.Ordinal)
            || message.StartsWith("levels: rolled", StringComparison.Ordinal))
        {
            m_Lines.Enqueue(message);
        }
    }

    /// <summary>The next line the bot waits for, if one came.</summary>
    public bool TryTake(out string line) => m_Lines.TryDequeue(out line!);
}
