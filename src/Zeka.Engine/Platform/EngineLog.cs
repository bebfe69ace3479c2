namespace Zeka.Engine.Platform;

/// <summary>The engine log: information, warnings and errors, written to every registered sink.</summary>
public static class EngineLog
{
    private static readonly object s_Lock = new();
    private static ILogSink[] s_Sinks = [new ConsoleLogSink()];

    public static IReadOnlyList<ILogSink> Sinks => s_Sinks;

    public static void AddSink(ILogSink sink)
    {
        lock (s_Lock)
        {
            s_Sinks = [.. s_Sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_Lock)
        {
            s_Sinks = s_Sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>Replaces all sinks (for example to silence the console in a benchmark).</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (s_Lock)
        {
            s_Sinks = sinks.ToArray();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception at error level with its type, message and stack.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        string text = context is null ? exception.ToString() : context + ": " + exception;
        Write(LogLevel.Error, text);
    }

    public static void Write(LogLevel level, string message)
    {
        foreach (ILogSink sink in s_Sinks)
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

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };
}
