using Zeka.Engine.Platform;

namespace Zeka.Player.Native;

/// <summary>The native side's error lines, for the storage files it keeps.</summary>
internal static class DesktopLog
{
    public static void Error(string message) => EngineLog.Error("Desktop native: " + message);
}
