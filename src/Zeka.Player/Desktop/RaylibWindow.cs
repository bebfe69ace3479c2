using System.Numerics;
using Raylib_cs;
using Zeka.Engine.Platform;
using Zeka.Player.Windowing;

namespace Zeka.Player.Desktop;

/// <summary>The desktop window. Raylib keeps one window per process, so only one can be open at a time.</summary>
public sealed class RaylibWindow : IWindow
{
    private static bool s_Open;
    private bool m_Disposed;

    private RaylibWindow()
    {
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public float Dpi => Raylib.GetWindowScaleDPI().X * 96f;

    public bool CloseRequested => Raylib.WindowShouldClose();

    // The window is the windowed player's pacer: raylib's frame time is its real time.
#pragma warning disable RS0030
    public float FrameTime => Raylib.GetFrameTime();
#pragma warning restore RS0030

    /// <summary>Recorded only: the desktop's screen saver follows the user's own settings.</summary>
    public int SleepTimeout { get; set; } = Engine.Platform.SleepTimeout.SystemSetting;

    /// <summary>The top-left corner of the client area on the desktop, in pixels.</summary>
    public Vector2 Position => Raylib.GetWindowPosition();

    /// <summary>Opens the window, or explains why it cannot open here.</summary>
    public static RaylibWindow Open(int width, int height, string title, int targetFps)
    {
        if (s_Open)
        {
            throw new InvalidOperationException("A window is already open in this process.");
        }

        if (!HasDisplay())
        {
            throw new WindowUnavailableException("No display to open a window on (DISPLAY is not set). Run with --headless, or under a display server such as Xvfb.");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("The window could not be opened (no usable display or OpenGL 3.3). Run with --headless.");
        }

        s_Open = true;

        // Escape belongs to the game, not to a hidden quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);
        return new RaylibWindow();
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        GlfwEventHook.Uninstall();
        Raylib.CloseWindow();
        s_Open = false;
    }

    private static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
