using Zeka.Engine.Scene;

namespace Zeka.Engine.Platform;

/// <summary>
/// The engine log: information, warnings and errors, written to every sink of the current world
/// (<see cref="World.LogSinks"/>), so that each world, and each test, has its own.
/// </summary>
public static class EngineLog
{
    public static IReadOnlyList<ILogSink> Sinks => World.Current.LogSinks.Sinks;

    public static void AddSink(ILogSink sink) => World.Current.LogSinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => World.Current.LogSinks.Remove(sink);

    /// <summary>Replaces all sinks (for example to silence the console in a benchmark).</summary>
    public static void SetSinks(params ILogSink[] sinks) => World.Current.LogSinks.Set(sinks);

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Logs an exception at error level with its type, message and stack, and reports it to the current
    /// world's <see cref="World.Errors"/> (whatever the log's level), where on-screen reports and the
    /// player's exit rule watch for it.
    /// </summary>
    public static void Exception(Exception exception, string? context = null)
    {
        string text = context is null ? exception.ToString() : context + ": " + exception;
        Write(LogLevel.Error, text);
        World.Current.Errors.Publish(new ErrorReport(exception, context));
    }

    public static void Write(LogLevel level, string message) => World.Current.LogSinks.Write(level, message);

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };
}
