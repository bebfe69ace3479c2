using Zeka.Host.Core;

namespace Zeka.Player.EndToEnd.Tests;

/// <summary>Fresh host settings and a captured engine log for an in-process player session; the defaults are put back afterwards.</summary>
internal sealed class PlayerSessionScope : IDisposable
{
    public PlayerSessionScope()
    {
        CAppConst.ResetSettings();
        Log = new LogCapture();
    }

    public LogCapture Log { get; }

    public void Dispose()
    {
        Log.Dispose();
        CDeploymentSettings.Current = new CDeploymentSettings();
        CAppConst.ResetSettings();
    }
}
