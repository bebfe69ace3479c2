namespace Zeka.Engine.Platform;

/// <summary>The surface the player shows the world on: a desktop window, or none when headless.</summary>
public interface IWindow : IDisposable
{
    /// <summary>Client area width in pixels.</summary>
    int Width { get; }

    /// <summary>Client area height in pixels.</summary>
    int Height { get; }

    /// <summary>Pixels per inch of the display the window is on.</summary>
    float Dpi { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Seconds the last frame took; the time the next frame advances the world by.</summary>
    float FrameTime { get; }

    /// <summary>The screen-sleep setting the game asked for last (see <see cref="ScreenInfo.SleepTimeout"/>).</summary>
    int SleepTimeout { get; set; }
}
