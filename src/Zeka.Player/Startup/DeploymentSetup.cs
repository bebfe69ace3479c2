using Zeka.Host.Core;
using Zeka.Player.Options;

namespace Zeka.Player.Startup;

/// <summary>Puts the command line's service addresses, reply limit and script key in force before the first scene starts.</summary>
public static class DeploymentSetup
{
    public static CDeploymentSettings Apply(PlayerOptions options)
    {
        var settings = new CDeploymentSettings { ScriptKey = options.ScriptKey };
        if (options.UpdateUrl is not null)
        {
            settings.UpdateUrl = options.UpdateUrl;
        }

        if (options.ParamsUrl is not null)
        {
            settings.ParamsServiceUrl = options.ParamsUrl;
        }

        if (options.GameServerUrl is not null)
        {
            settings.GameServerUrl = options.GameServerUrl;
        }

        if (options.GameServerMaxReply is int maxReply)
        {
            settings.GameServerMaxReplyBytes = maxReply;
        }

        CDeploymentSettings.Current = settings;

        // The run-time settings of this session start from its deployment, not from an earlier session's.
        CAppConst.ResetSettings();
        return settings;
    }

    /// <summary>A log line of the settings; the script key itself never appears.</summary>
    public static string Describe(CDeploymentSettings settings) =>
        $"Deployment: update {settings.UpdateUrl}, launch parameters {settings.ParamsServiceUrl}, game server {settings.GameServerUrl} "
        + $"(replies up to {settings.GameServerMaxReplyBytes} bytes), "
        + $"script key {(settings.ScriptKey == CDeploymentSettings.DefaultScriptKey ? "built-in" : "from the command line")}";
}
