namespace Zeka.Engine.Platform;

/// <summary>The size of the screen (the window's client area on the desktop) in pixels, and when it may sleep.</summary>
public sealed class ScreenInfo
{
    private int m_SleepTimeout = Platform.SleepTimeout.SystemSetting;

    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 1920;

    public float Dpi { get; set; } = 96f;

    /// <summary>
    /// When the screen may sleep: <see cref="Platform.SleepTimeout.NeverSleep"/>,
    /// <see cref="Platform.SleepTimeout.SystemSetting"/> (the default) or seconds without touch.
    /// Other negative values are ignored. The window is given it after each frame.
    /// </summary>
    public int SleepTimeout
    {
        get => m_SleepTimeout;
        set => m_SleepTimeout = value >= Platform.SleepTimeout.SystemSetting ? value : m_SleepTimeout;
    }
}
