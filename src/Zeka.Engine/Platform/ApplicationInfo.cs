namespace Zeka.Engine.Platform;

/// <summary>What the engine knows about the running application and device.</summary>
public sealed class ApplicationInfo
{
    public const int PlatformWindowsEditor = 7;
    public const int PlatformIPhone = 8;
    public const int PlatformAndroid = 11;

    /// <summary>The application's version text.</summary>
    public string Version { get; set; } = "1.0.0";

    /// <summary>The engine's platform id: 7 the Windows editor, 8 iPhone, 11 Android.</summary>
    public int PlatformId { get; set; } = PlatformWindowsEditor;

    /// <summary>The writable folder of the application (no slash at the end).</summary>
    public string PersistentPath { get; set; } = Path.Combine(Path.GetTempPath(), "zeka-persistent");

    /// <summary>The folder of the application's own data (no slash at the end).</summary>
    public string DataPath { get; set; } = AppContext.BaseDirectory.TrimEnd('/', '\\');

    public string DeviceModel { get; set; } = "Desktop";

    /// <summary>The system language as the engine numbers its languages.</summary>
    public int SystemLanguage { get; set; } = SystemLanguages.English;

    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Opens an address with the platform's opener (a browser or store on a device).</summary>
    public Action<string> UrlOpener { get; set; } = url => EngineLog.Info("Open URL: " + url);

    public void OpenUrl(string url) => UrlOpener(url);
}
