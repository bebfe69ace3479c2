using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Zeka.Engine.Scene;

namespace Zeka.Host.Core;

/// <summary>
/// Where this deployment's services are and how its scripts are keyed. Built-in defaults; the
/// player's command line replaces them before start-up, and <see cref="CAppConst"/>'s settings
/// start from <see cref="Current"/>. The setters refuse values that could not work.
/// </summary>
public sealed partial class CDeploymentSettings
{
    public const string DefaultParamsServiceUrl = "https://params.zeka.example/ServerLink/server/getUrl4codeAndType";
    public const string DefaultUpdateUrl = "https://update.zeka.example/zeka/zeka_online_hotupdate2/update_control.txt";
    public const string DefaultGameServerUrl = "https://game.zeka.example";
    public const string DefaultAppCode = "5e1c8a2f-3b7d-4c9e-a6f0-1d2b3c4e5f60";
    public const string DefaultScriptKey = Zeka.Formats.DesHexCodec.DefaultScriptKey;
    public const long DefaultGameServerMaxReplyBytes = 32 * 1024 * 1024;

    private static readonly ConditionalWeakTable<World, CDeploymentSettings> s_ByWorld = new();

    private string m_ParamsServiceUrl = DefaultParamsServiceUrl;
    private string m_UpdateUrl = DefaultUpdateUrl;
    private string m_GameServerUrl = DefaultGameServerUrl;
    private string m_AppCode = DefaultAppCode;
    private string m_ScriptKey = DefaultScriptKey;
    private long m_GameServerMaxReplyBytes = DefaultGameServerMaxReplyBytes;

    /// <summary>
    /// The settings in force in the current world (each world has its own, the built-in ones at first).
    /// Replace it, or change its values, before the first scene starts.
    /// </summary>
    public static CDeploymentSettings Current
    {
        get => s_ByWorld.GetValue(World.Current, static _ => new CDeploymentSettings());
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_ByWorld.AddOrUpdate(World.Current, value);
        }
    }

    /// <summary>The launch-parameter service's address without a query; the code and type are added to it.</summary>
    public string ParamsServiceUrl
    {
        get => m_ParamsServiceUrl;
        set
        {
            string url = RequireHttpUrl(value, nameof(ParamsServiceUrl));
            if (url.Contains('?') || url.Contains('#'))
            {
                throw new ArgumentException("ParamsServiceUrl must have no query or fragment: the code and type are added to it.", nameof(value));
            }

            m_ParamsServiceUrl = url;
        }
    }

    /// <summary>The address of the update server's update-control file.</summary>
    public string UpdateUrl
    {
        get => m_UpdateUrl;
        set => m_UpdateUrl = RequireHttpUrl(value, nameof(UpdateUrl));
    }

    /// <summary>The game server's base address.</summary>
    public string GameServerUrl
    {
        get => m_GameServerUrl;
        set => m_GameServerUrl = RequireHttpUrl(value, nameof(GameServerUrl));
    }

    /// <summary>
    /// The most bytes a game-server reply may have: a longer one fails its request, so that a
    /// broken server cannot fill the memory. Refuses values below 1.
    /// </summary>
    public long GameServerMaxReplyBytes
    {
        get => m_GameServerMaxReplyBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            m_GameServerMaxReplyBytes = value;
        }
    }

    /// <summary>The application's identifier at the launch-parameter service, in the 8-4-4-4-12 hexadecimal form.</summary>
    public string AppCode
    {
        get => m_AppCode;
        set
        {
            if (value is null || !AppCodePattern().IsMatch(value))
            {
                throw new ArgumentException("AppCode must be 36 characters in the hexadecimal form 8-4-4-4-12.", nameof(value));
            }

            m_AppCode = value;
        }
    }

    /// <summary>The DES key (and IV) of the script files: 8 ASCII characters. Never logged.</summary>
    public string ScriptKey
    {
        get => m_ScriptKey;
        set
        {
            if (value is null || value.Length != 8 || !value.All(char.IsAscii))
            {
                // The message leaves the value out: it is a secret.
                throw new ArgumentException("ScriptKey must be exactly 8 ASCII characters.", nameof(value));
            }

            m_ScriptKey = value;
        }
    }

    /// <summary>
    /// Null in a deployment: scripts are read only encrypted from the data root. A game played from
    /// its folder (the player's --dev) sets its lua/ folder here (ending with "/"); the plain scripts
    /// are then read from it, and <see cref="Script.CXLuaMgr.ReloadScript"/> may run them again.
    /// </summary>
    public string? PlainScriptFolder { get; set; }

    /// <summary>The full launch-parameter request: the service address with this application's code and type "all".</summary>
    public string DynamicParamUrl => m_ParamsServiceUrl + "?code=" + Uri.EscapeDataString(m_AppCode) + "&type=all";

    private static string RequireHttpUrl(string? value, string name)
    {
        if (value is null
            || !Uri.TryCreate(value, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"{name} must be an absolute http or https address, not \"{value}\".", nameof(value));
        }

        return value;
    }

    [GeneratedRegex("^[0-9A-Fa-f]{8}-[0-9A-Fa-f]{4}-[0-9A-Fa-f]{4}-[0-9A-Fa-f]{4}-[0-9A-Fa-f]{12}$")]
    private static partial Regex AppCodePattern();
}
