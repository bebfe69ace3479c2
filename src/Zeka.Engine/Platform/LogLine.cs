using System.Globalization;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Platform;

/// <summary>
/// The one format of a written log line: local time to the millisecond, the frame number of the
/// writing world, the level, the message. "2026-12-24 07:35:20.123 #120 INFO Scene boot.json loaded".
/// The time is the writing world's real clock, so a test's fake clock shows in its lines.
/// </summary>
public static class LogLine
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    public static string Format(LogLevel level, string message)
    {
        World world = World.Current;
        return Format(level, message, world.Time.RealTime.GetLocalNow(), world.Time.FrameCount);
    }

    public static string Format(LogLevel level, string message, DateTimeOffset time, int frame) =>
        string.Create(CultureInfo.InvariantCulture, $"{time.ToString(TimeFormat, CultureInfo.InvariantCulture)} #{frame} {EngineLog.Prefix(level)} {message}");
}
