using Zeka.Engine.Platform;
using Zeka.Player.Options;

namespace Zeka.Player.Startup;

/// <summary>Fills the engine's application info from the command line and the machine.</summary>
public static class ApplicationSetup
{
    /// <summary>The development run's persistent folder, below the application's.</summary>
    public const string DevFolderName = "dev";

    /// <summary>Sets every field; the persistent folder is created (an unusable one throws an I/O error).</summary>
    public static void Apply(ApplicationInfo app, PlayerOptions options)
    {
        string persistent = PersistentPath(options);
        Directory.CreateDirectory(persistent);

        app.Version = options.AppVersion;
        app.PlatformId = options.PlatformId;
        app.PersistentPath = Path.TrimEndingDirectorySeparator(persistent);
        app.DataPath = options.DataPath ?? DefaultPaths.DataPath();
        app.DeviceModel = options.DeviceModel;
        app.SystemLanguage = SystemLanguageDetector.Detect();

        // A headless run (tests, CI) must never start a browser.
        app.UrlOpener = options.Headless ? url => EngineLog.Info("Open URL (headless, not opened): " + url) : DesktopUrlOpener.Open;
    }

    /// <summary>
    /// The persistent folder of this run. A development run keeps its own below the application's, so
    /// that the data it builds and what the game saves never mix with a packed run's data root.
    /// </summary>
    public static string PersistentPath(PlayerOptions options)
    {
        string persistent = options.DataDir ?? DefaultPaths.PersistentPath();
        return options.DevGameFolder is null ? persistent : Path.Combine(persistent, DevFolderName);
    }

    public static string Describe(ApplicationInfo app, PlayerOptions options, IWindow window) =>
        $"Zeka player {app.Version} on {options.PlatformName} (platform {app.PlatformId}), "
        + $"{window.Width}x{window.Height} {(options.Headless ? "headless" : "window")}, device '{app.DeviceModel}', "
        + $"language {app.SystemLanguage}, persistent path {app.PersistentPath}, data path {app.DataPath}";
}
