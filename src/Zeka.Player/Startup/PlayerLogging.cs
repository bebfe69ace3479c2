using Zeka.Engine.Platform;

namespace Zeka.Player.Startup;

/// <summary>The engine log's sinks for one run: the console, and the --log file. Disposing removes what was added.</summary>
public sealed class PlayerLogging : IDisposable
{
    private readonly List<ILogSink> m_Added = new();

    private PlayerLogging()
    {
    }

    /// <summary>Adds the sinks; an unwritable log file is an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.</summary>
    public static PlayerLogging Open(string? logFile)
    {
        var logging = new PlayerLogging();
        if (!EngineLog.Sinks.Any(s => s is ConsoleLogSink))
        {
            logging.Add(new ConsoleLogSink());
        }

        if (logFile is not null)
        {
            logging.Add(new FileLogSink(logFile));
        }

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
    }

    private void Add(ILogSink sink)
    {
        EngineLog.AddSink(sink);
        m_Added.Add(sink);
    }
}
