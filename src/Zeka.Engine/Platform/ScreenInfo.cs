namespace Zeka.Engine.Platform;

/// <summary>The size of the screen (the window's client area on the desktop) in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 1920;

    public float Dpi { get; set; } = 96f;
}
