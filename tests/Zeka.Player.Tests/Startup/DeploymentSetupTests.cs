/*
 * Checks that the reply limit travels from the parsed command line through DeploymentSetup.Apply
 * into the current deployment settings and their description.
 */
using Zeka.Host.Core;
using Zeka.Player.Options;
using Zeka.Player.Startup;

namespace Zeka.Player.Tests.Startup;

public sealed class DeploymentSetupTests : IDisposable
{
    public void Dispose()
    {
        // Apply replaces process-wide settings, so fresh ones are put back after each case to keep
        // later tests from seeing this limit.
        CDeploymentSettings.Current = new CDeploymentSettings();
        CAppConst.ResetSettings();
    }

    [Theory]
    [InlineData(new string[0], CDeploymentSettings.DefaultGameServerMaxReplyBytes)]
    [InlineData(new[] { "--game-server-max-reply", "4096" }, 4096L)]
    public void TheGameServerReplyLimitComesFromTheCommandLineOrTheDefault(string[] args, long expected)
    {
        CDeploymentSettings settings = DeploymentSetup.Apply(PlayerOptionsParser.Parse(args));

        Assert.Same(settings, CDeploymentSettings.Current);
        Assert.Equal(expected, settings.GameServerMaxReplyBytes);
        Assert.Contains($"replies up to {expected} bytes", DeploymentSetup.Describe(settings), StringComparison.Ordinal);
    }
}
