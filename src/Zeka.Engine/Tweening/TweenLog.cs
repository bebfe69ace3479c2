/*
 * Forwards tween messages to the engine log, checking the current world's log setting on each
 * call.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening;

/// <summary>The library's log lines, filtered by the current world's <see cref="TweenSettings.LogBehaviour"/>.</summary>
internal static class TweenLog
{
    public static void Warning(string message)
    {
        if (Behaviour != LogBehaviour.ErrorsOnly)
        {
            EngineLog.Warning(message);
        }
    }

    public static void Verbose(string message)
    {
        if (Behaviour == LogBehaviour.Verbose)
        {
            EngineLog.Info(message);
        }
    }

    /// <summary>
    /// Existing, unlike For, makes no runner; a world without one logs at Default, so warnings pass
    /// and verbose lines don't.
    /// </summary>
    private static LogBehaviour Behaviour => TweenRunner.Existing(World.Current)?.Settings.LogBehaviour ?? LogBehaviour.Default;
}
