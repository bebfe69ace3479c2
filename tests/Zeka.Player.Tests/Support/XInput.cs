using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Zeka.Player.Tests.Support;

/// <summary>Real X input through xdotool: the pointer moves and the button goes down and up on the X server.</summary>
internal static class XInput
{
    public static void MoveTo(string display, Vector2 desktopPoint) =>
        Run(display, "mousemove", ((int)MathF.Round(desktopPoint.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(desktopPoint.Y)).ToString(CultureInfo.InvariantCulture));

    public static void ButtonDown(string display) => Run(display, "mousedown", "1");

    public static void ButtonUp(string display) => Run(display, "mouseup", "1");

    /// <summary>Presses and releases one key by its X name ("F1", "Tab", "Escape").</summary>
    public static void Key(string display, string keyName) => Run(display, "key", keyName);

    /// <summary>Types text as key presses, <paramref name="delayMs"/> apart.</summary>
    public static void Type(string display, string text, int delayMs) =>
        Run(display, "type", "--delay", delayMs.ToString(CultureInfo.InvariantCulture), text);

    /// <summary>Turns the wheel one step up (away from the user), <paramref name="count"/> times.</summary>
    public static void WheelUp(string display, int count) =>
        Run(display, "click", "--repeat", count.ToString(CultureInfo.InvariantCulture), "--delay", "1", "4");

    /// <summary>Turns the wheel one step down (towards the user), <paramref name="count"/> times.</summary>
    public static void WheelDown(string display, int count) =>
        Run(display, "click", "--repeat", count.ToString(CultureInfo.InvariantCulture), "--delay", "1", "5");

    /// <summary>Clicks button 1 <paramref name="count"/> times, <paramref name="delayMs"/> apart: faster than a frame.</summary>
    public static void Click(string display, int count, int delayMs) =>
        Run(display, "click", "--repeat", count.ToString(CultureInfo.InvariantCulture), "--delay", delayMs.ToString(CultureInfo.InvariantCulture), "1");

    private static void Run(string display, params string[] args)
    {
        string xdotool = ExecutableSearch.Find("xdotool")
            ?? throw new InvalidOperationException("xdotool is not installed (apt-get install xdotool, as .ci/run does); the window tests need it for real mouse input.");
        var start = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;
        using Process process = Process.Start(start)!;
        string stderr = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10000) || process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {stderr}");
        }
    }
}
