/*
 * Packs a game whose onUpdate never returns, plays it in a separate player process and sends that
 * process a terminate signal. The script logs a line just before its endless loop, so the test can
 * hold the signal back until a frame is stuck. A zero exit code and two log lines then show an
 * orderly stop.
 */
namespace Zeka.Player.EndToEnd.Tests;

/// <summary>SIGTERM stops the player cleanly even while a frame is stuck in a script.</summary>
public sealed class PlayerStopTests : IDisposable
{
    private readonly TempFolder m_Temp = new();

    public void Dispose() => m_Temp.Dispose();

    [Fact]
    public void AFirstSigtermEndsAFrameStuckInAnEndlessOnUpdate()
    {
        m_Temp.Write("game/lua/luaMain.lua", """
            luaMain = {}
            function luaMain.init(self) end
            function luaMain.onUpdate(self)
              Host.EngineLog.Info("game: spinning")
              while true do end
            end
            function luaMain.onCoUpdate(self) end
            function luaMain.onFixedUpdate(self) end
            function luaMain.onLateUpdate(self) end
            """);
        m_Temp.Write("game/version.txt", "1.0.0.0");
        Assert.Equal(0, ToolRun.Of("pack", m_Temp["game"], m_Temp["app/StreamingAssets"]).ExitCode);

        // No update server answers on port 9: the boot launches the extracted data as it is.
        using PlayerProcess player = PlayerProcess.Start([
            "--headless", "--data-dir", m_Temp["persistent"], "--data-path", m_Temp["app"],
            "--update-url", "http://127.0.0.1:9/update_control.txt", "--params-url", "http://127.0.0.1:9/params"]);
        // At most 600 polls of 100 ms, about 60 seconds; a player that has already exited ends the
        // wait early.
        for (int i = 0; i < 600 && !player.Logged("game: spinning") && !player.HasExited; i++)
        {
            Thread.Sleep(100);
        }

        Assert.True(player.Logged("game: spinning"), "the game never started; log:\n" + player.Log());
        player.Terminate();
        // The wait comes before ExitCode is read, since a process has an exit code only once it
        // has ended.
        Assert.True(player.WaitForExit(TimeSpan.FromSeconds(60)) is not null, "the player did not stop; log:\n" + player.Log());
        Assert.Equal(0, player.ExitCode);
        Assert.True(player.Logged("interrupted: the scripts are stopped"), player.Log());
        Assert.True(player.Logged("Zeka player stopped after"), player.Log());
    }
}
