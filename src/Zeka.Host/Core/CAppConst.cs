using System.Globalization;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Scripting;

namespace Zeka.Host.Core;

/// <summary>
/// The application's build constants, its run-time settings and the storage paths the rest
/// of the host uses. Settings change in memory only, for the current world (<see cref="CAppRunSettings"/>);
/// paths are computed from the engine on every read.
/// </summary>
public static class CAppConst
{
    public const bool DEBUG_MODE = false;
    public const int UPDATE_MODE = 2;
    public const bool REVIEW_MODE = true;

    /// <summary>Offered to the scripts; the script loader decrypts whatever this says.</summary>
    public const bool ENCODE_LUA = true;

    public const string APP_NAME = "zeka";
    public const int GAME_FRAME = 45;
    public const string RES_MUSIC_PREFIX = "music_";
    public const string RES_SOUND_PREFIX = "sound_";

    /// <summary>The DES key and IV of the script files, from the deployment settings.</summary>
    public static string ENCODE_KEY => CDeploymentSettings.Current.ScriptKey;

    /// <summary>The launch-parameter request's address.</summary>
    public static string DYNAMIC_PARAM_URL
    {
        get => CAppRunSettings.Current.DynamicParamUrl ?? CDeploymentSettings.Current.DynamicParamUrl;
        set => CAppRunSettings.Current.DynamicParamUrl = value ?? string.Empty;
    }

    /// <summary>True when the running build is the one under store review (set by the launch parameters).</summary>
    public static bool REVIEW_STATE
    {
        get => CAppRunSettings.Current.ReviewState;
        set => CAppRunSettings.Current.ReviewState = value;
    }

    /// <summary>The update-control file's address; the version check reads it through <see cref="RealHotUpdateUrl"/>.</summary>
    public static string UPDATE_URL
    {
        get => CAppRunSettings.Current.UpdateUrl ?? CDeploymentSettings.Current.UpdateUrl;
        set => CAppRunSettings.Current.UpdateUrl = value ?? string.Empty;
    }

    /// <summary>The game server's base address.</summary>
    public static string GAME_SERVER_URL
    {
        get => CAppRunSettings.Current.GameServerUrl ?? CDeploymentSettings.Current.GameServerUrl;
        set => CAppRunSettings.Current.GameServerUrl = value ?? string.Empty;
    }

    /// <summary>The data root: bundles, files.txt, version.txt and the bundle manifest. Ends with "/".</summary>
    public static string AssetBundleRootPath => AssetBundleRootFor(App.PersistentPath);

    /// <summary>The data root below a persistent folder, as <see cref="AssetBundleRootPath"/> is below the running one.</summary>
    [ScriptHidden]
    public static string AssetBundleRootFor(string persistentPath) => persistentPath + "/" + AppFolder + "/";

    /// <summary>The folder of the encrypted script files. Ends with "/".</summary>
    public static string LuaFilePath => App.PersistentPath + "/" + AppFolder + "/lua/";

    /// <summary>The scripts' own data folder, with no slash at the end.</summary>
    public static string DataFileFolderPath => App.PersistentPath + "/data";

    /// <summary>Where the packaged data lies; on Android an address only the engine's web request reads. Ends with "/".</summary>
    public static string AppContentPath
    {
        get
        {
            ApplicationInfo app = App;
            return app.PlatformId switch
            {
                ApplicationInfo.PlatformIPhone => app.DataPath + "/Raw/",
                ApplicationInfo.PlatformAndroid => "jar:file://" + app.DataPath + "!/assets/",
                _ => app.DataPath + "/StreamingAssets/",
            };
        }
    }

    /// <summary>
    /// Reading gives <see cref="UPDATE_URL"/> with the current UTC time in milliseconds as its query,
    /// so that no cache between here and the server answers; writing sets <see cref="UPDATE_URL"/>.
    /// </summary>
    public static string RealHotUpdateUrl
    {
        get
        {
            double milliseconds = Math.Round((World.Current.Time.RealTime.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalMilliseconds);
            return UPDATE_URL + "?" + ((long)milliseconds).ToString(CultureInfo.InvariantCulture);
        }

        set => UPDATE_URL = value;
    }

    private static ApplicationInfo App => World.Current.App;

    private static string AppFolder => APP_NAME.ToLowerInvariant();

    /// <summary>Puts the settings back to their start values: the deployment's addresses, review state off.</summary>
    public static void ResetSettings()
    {
        CAppRunSettings settings = CAppRunSettings.Current;
        settings.DynamicParamUrl = null;
        settings.UpdateUrl = null;
        settings.GameServerUrl = null;
        settings.ReviewState = false;
    }
}
