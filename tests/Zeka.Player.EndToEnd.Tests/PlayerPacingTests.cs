using System.Text;
using Zeka.Testing.Http;

namespace Zeka.Player.EndToEnd.Tests;

/// <summary>
/// The built headless player with a frame limit, against servers on 127.0.0.1 that answer at once:
/// its frames wait for real time while a request is in flight, so the boot and the game's own
/// time limits see the answers within the frames a window would need.
/// </summary>
public sealed class PlayerPacingTests : IDisposable
{
    private const string ServerTimeScript = """
        luaMain = {}
        function luaMain.init(self)
          Host.CTavrinServerSDK.InitSDK(nil, nil)
          Host.CTavrinServerSDK.GetServerTime(Host.CAppConst.GAME_SERVER_URL .. "/time", '{"zone":8}', nil,
            function(text) Host.EngineLog.Info("game: server time [" .. text .. "]") end)
        end
        function luaMain.onUpdate(self) end
        function luaMain.onCoUpdate(self) end
        function luaMain.onFixedUpdate(self) end
        function luaMain.onLateUpdate(self) end
        """;

    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(60);

    private readonly TempFolder m_Temp = new();

    public void Dispose() => m_Temp.Dispose();

    /// <summary>The README's command: 120 frames are enough to extract, hot-update and start the sample, and to start it again.</summary>
    [Fact]
    public void TheSampleGameStartsWithinOneHundredTwentyFramesOnTheFirstAndTheSecondStart()
    {
        string[] first = RunPlayer(120, "--data-dir", m_Temp["persistent"]);
        Assert.Contains(first, l => l.Contains("Sample update server: GET /pack_night 200", StringComparison.Ordinal));
        AssertTheGameStarted(first);

        string[] second = RunPlayer(120, "--data-dir", m_Temp["persistent"]);
        Assert.DoesNotContain(second, l => l.Contains("GET /files.txt", StringComparison.Ordinal));
        AssertTheGameStarted(second);
    }

    /// <summary>The game's server-time request, with its stall limit of 2 s of game time, gets the answer of a server that answers at once.</summary>
    [Fact]
    public void TheGameGetsTheServerTimeFromALocalServer()
    {
        string game = m_Temp["game"];
        Directory.CreateDirectory(Path.Combine(game, "lua"));
        File.WriteAllText(Path.Combine(game, "lua", "luaMain.lua"), ServerTimeScript);
        File.WriteAllText(Path.Combine(game, "version.txt"), "1.0.0.0");
        Assert.Equal(0, ToolRun.Of("pack", game, m_Temp["app/StreamingAssets"]).ExitCode);

        using var server = new LoopbackHttpServer();
        server.Serve("/time", "1700000000123");

        // Nothing answers on port 9: the boot launches the extracted game as it is.
        string[] log = RunPlayer(240, "--data-dir", m_Temp["persistent"], "--data-path", m_Temp["app"],
            "--update-url", "http://127.0.0.1:9/update_control.txt", "--params-url", "http://127.0.0.1:9/params",
            "--game-server-url", server.BaseUrl);

        Assert.Equal(["POST /time {\"zone\":8}"], server.Requests.Select(r => r.Method + " " + r.Path + " " + Encoding.UTF8.GetString(r.Body)));
        Assert.Contains("INFO game: server time [1700000000123]", log);
        Assert.DoesNotContain(log, l => l.Contains("game: server time []", StringComparison.Ordinal));
    }

    private string[] RunPlayer(int frames, params string[] args)
    {
        string log = m_Temp["player-" + Guid.NewGuid().ToString("N") + ".log"];
        using PlayerProcess player = PlayerProcess.Start(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--log", log, .. args]);
        int? code = player.WaitForExit(ExitLimit);
        Assert.True(code is not null, "the player did not stop; log:\n" + player.Log());
        Assert.True(code == 0, $"exit code {code}; log:\n{player.Log()}");
        string[] lines = LogFile.Entries(log);
        Assert.Contains($"INFO Zeka player stopped after {frames} frames", lines);
        return lines;
    }

    private static void AssertTheGameStarted(string[] log)
    {
        string text = string.Join('\n', log);
        Assert.True(log.Contains("INFO screen: title"), "the game's title did not open within the frames; log:\n" + text);
        Assert.Contains("INFO starcatch 1.0.0.1", log);
        Assert.Contains("INFO levels: 240 levels in 2 packs", log);
        Assert.DoesNotContain(log, l => l.StartsWith("WARN", StringComparison.Ordinal));
    }
}
