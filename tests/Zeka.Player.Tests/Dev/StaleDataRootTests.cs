using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Player.Dev;
using Zeka.Player.Startup;

namespace Zeka.Player.Tests.Dev;

/// <summary>
/// A game re-packed under the same data version: the boot keeps its extracted copy (it extracts again only
/// for a new application version), so the packed run plays the old scripts; --dev with the package says so.
/// </summary>
public sealed class StaleDataRootTests : IDisposable
{
    private readonly DevGame m_Game = new();

    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        CAppConst.ResetSettings();
        m_Game.Dispose();
    }

    [Fact]
    public void DevWithThePackagedDataWarnsWhenTheDataRootHoldsAnOlderPackOfTheSameVersion()
    {
        string app = m_Game["app"];
        Pack();
        Assert.Contains("title: My Game", Play());

        m_Game.SetTitle("My Game", "New Title");
        Pack();
        Assert.Contains("title: My Game", Play());

        string dev = Play("--dev", m_Game.Source);
        Assert.Contains("title: New Title", dev);
        Assert.Contains($"WARN The data root {Path.Combine(m_Game.DataDir, "zeka")} holds data version 1.0.0.0", dev);
        Assert.Contains("1 files differ (lua/title.lua)", dev);

        // Packaged data of another version is no stale copy of the same one: no warning.
        File.WriteAllText(Path.Combine(app, "StreamingAssets", "version.txt"), "1.0.0.1");
        using var capture = new LogCapture();
        Assert.Empty(StaleDataRootCheck.Run(Path.Combine(app, "StreamingAssets"), Path.Combine(m_Game.DataDir, "zeka")));
        Assert.Empty(capture.Warnings);
    }

    private void Pack()
    {
        ToolRun run = ToolRun.Of("pack", m_Game.Source, m_Game["app/StreamingAssets"]);
        Assert.True(run.ExitCode == 0, run.Error);
    }

    /// <summary>One headless run against the package (the update check finds no server); its log.</summary>
    private string Play(params string[] more)
    {
        string log = m_Game["player.log"];
        File.Delete(log);
        string[] addresses = more.Length == 0 ? ["--update-url", "http://127.0.0.1:9/u", "--params-url", "http://127.0.0.1:9/p"] : [];
        int code = PlayerApp.Run(
            ["--headless", "--frames", "90", "--data-dir", m_Game.DataDir, "--data-path", m_Game["app"], "--log", log, .. addresses, .. more],
            TextWriter.Null,
            TextWriter.Null);
        Assert.Equal(PlayerApp.ExitOk, code);
        CXLuaMgr.Instance.Dispose();
        return File.ReadAllText(log);
    }
}
