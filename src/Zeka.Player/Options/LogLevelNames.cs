using Zeka.Engine.Platform;

namespace Zeka.Player.Options;

/// <summary>The names of the log levels on the command line (--log-level).</summary>
public static class LogLevelNames
{
    public static IReadOnlyList<string> All { get; } = ["debug", "info", "warning", "error"];

    public static bool TryParse(string name, out LogLevel level)
    {
        int index = All.ToList().IndexOf(name.ToLowerInvariant());
        level = index < 0 ? LogLevel.Info : (LogLevel)index;
        return index >= 0;
    }
}
