using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Player.Startup;

/// <summary>The engine log's sinks for one run: the console, and the --log file, and its level. Disposing removes what was added and puts the level back.</summary>
public sealed class PlayerLogging : IDisposable
{
    private readonly List<ILogSink> m_Added = new();
    private readonly LogSinkSet m_Sinks;
    private readonly LogLevel m_LevelBefore;

    private PlayerLogging(LogSinkSet sinks)
    {
        m_Sinks = sinks;
        m_LevelBefore = sinks.MinimumLevel;
    }

    /// <summary>Adds the sinks; an unwritable log file is an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.</summary>
    public static PlayerLogging Open(string? logFile, LogLevel level = LogLevel.Info)
    {
        var logging = new PlayerLogging(World.Current.LogSinks);
        if (!EngineLog.Sinks.Any(s => s is ConsoleLogSink))
        {
            logging.Add(new ConsoleLogSink());
        }

        if (logFile is not null)
        {
            logging.Add(new FileLogSink(logFile));
        }

        logging.m_Sinks.MinimumLevel = level;
        return logging;
    }

    public void Dispose()
    {
        foreach (ILogSink sink in m_Added)
        {
            EngineLog.RemoveSink(sink);
            (sink as IDisposable)?.Dispose();
        }

        m_Added.Clear();
        m_Sinks.MinimumLevel = m_LevelBefore;
    }

    private void Add(ILogSink sink)
    {
        EngineLog.AddSink(sink);
        m_Added.Add(sink);
    }
}
