namespace Zeka.Engine.Platform;

/// <summary>The special values of <see cref="ScreenInfo.SleepTimeout"/>; any other value is seconds without touch before the screen dims.</summary>
public static class SleepTimeout
{
    /// <summary>The screen stays on while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>The screen sleeps when the device's own setting says.</summary>
    public const int SystemSetting = -2;
}
