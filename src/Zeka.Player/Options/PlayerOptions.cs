using Zeka.Engine.Platform;

namespace Zeka.Player.Options;

/// <summary>The player's command line, parsed and checked.</summary>
public sealed record PlayerOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string DefaultScriptKey = "MaLoPeQu";
    public const string DefaultAppVersion = "1.0.0";
    public const string DefaultDeviceModel = "Desktop";

    public bool ShowHelp { get; init; }

    /// <summary>No window: fixed frame time, no input, nothing drawn on screen.</summary>
    public bool Headless { get; init; }

    /// <summary>Exit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>The persistent path given on the command line, as a full path; null uses the default.</summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// The engine's data path given on the command line, as a full path: the folder whose
    /// StreamingAssets (Raw on iphone) holds the packaged data, or on android the zip package.
    /// Null uses the player's own folder.
    /// </summary>
    public string? DataPath { get; init; }

    /// <summary>
    /// The game source folder played from its plain files (--dev), as a full path: no extraction, no
    /// update check, changes reloaded while it runs. Null plays the packaged data through the boot.
    /// </summary>
    public string? DevGameFolder { get; init; }

    /// <summary>The first scene file, as a full path; null starts with the boot scene shipped with the player.</summary>
    public string? FirstScene { get; init; }

    public string PlatformName { get; init; } = PlatformNames.Editor;

    public int PlatformId { get; init; } = ApplicationInfo.PlatformWindowsEditor;

    public string AppVersion { get; init; } = DefaultAppVersion;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public string DeviceModel { get; init; } = DefaultDeviceModel;

    /// <summary>The engine log file, as a full path.</summary>
    public string? LogFile { get; init; }

    /// <summary>Log entries below this level are not written (--log-level).</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>The error overlay and --exit-on-error.</summary>
    public ErrorOptions Errors { get; init; } = new();

    /// <summary>Where the last frame is written as a PNG, as a full path.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>The update-control file's address; null keeps the built-in one.</summary>
    public string? UpdateUrl { get; init; }

    /// <summary>The launch-parameter service's address; null keeps the built-in one.</summary>
    public string? ParamsUrl { get; init; }

    /// <summary>The game server's base address; null keeps the built-in one.</summary>
    public string? GameServerUrl { get; init; }

    /// <summary>The most bytes a game-server reply may have; null keeps the built-in limit.</summary>
    public int? GameServerMaxReply { get; init; }

    /// <summary>The DES key (and IV) of the script files: eight ASCII characters.</summary>
    public string ScriptKey { get; init; } = DefaultScriptKey;
}
