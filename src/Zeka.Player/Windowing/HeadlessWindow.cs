using Zeka.Engine.Platform;

namespace Zeka.Player.Windowing;

/// <summary>No window: a fixed size and a fixed frame time, so that headless runs are reproducible.</summary>
public sealed class HeadlessWindow : IWindow
{
    public const float FixedFrameTime = 1f / 60f;

    public HeadlessWindow(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public float Dpi => 96f;

    public bool CloseRequested => false;

    public float FrameTime => FixedFrameTime;

    /// <summary>Kept as asked; there is no screen to keep awake.</summary>
    public int SleepTimeout { get; set; } = Engine.Platform.SleepTimeout.SystemSetting;

    public void Dispose()
    {
    }
}
