using System.Globalization;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Player.Options;
using Zeka.Player.Startup;

namespace Zeka.Player.EndToEnd.Tests;

/// <summary>
/// A game packed with `zeka pack` and played by the headless player: the boot extracts it, finds no
/// update server, launches the local data, and the encrypted luaMain drives hooks, events, tweens and
/// the desktop native side (login, payment, advertisement). The script reports what it saw through the engine log.
/// </summary>
[Collection(InProcessHostCollection.Name)]
public sealed class PlayerScriptTests : IDisposable
{
    private const string GameScript = """
        luaMain = {}
        local counts = { init = 0, update = 0, co = 0, fixed = 0, late = 0 }
        local received = {}
        local mover, fader, scaler

        local function log(text) Host.EngineLog.Info("game: " .. text) end

        local login = {}
        function login:answer(text) log("login answer " .. text) end
        local pay = {}
        function pay:answer(text) log("pay answer " .. text) end
        local ads = { this = {} }
        function ads.this:listenCallBack(text) log("ad answer " .. text) end

        function luaMain.init(self)
          counts.init = counts.init + 1
          local events = Host.CEventMgr.Instance
          events:RegisterEvent(7, function(values) received[#received + 1] = tostring(values[1]) .. "," .. tostring(values[2]) end, { "reg", 1 })
          events:BroadcastEvent(7, false, { "hello", 42 })
          events:BroadcastEvent(7, false, nil)

          local tween = Host.CDoTweenHelper()
          mover = Host.SceneObject("mover")
          tween:LocalMove(mover, 120, 0, 0, 1, 1.0, nil, 0, false)
          fader = Host.SceneObject("fader", mover.World, Host.RectTransform())
          fader:AddComponent(Host.typeof(Host.Image))
          tween:Fade(fader, 0, 1.0, nil, 0)
          scaler = Host.SceneObject("scaler")
          tween:ScaleXYZLoop(scaler, 2, 2, 2, 1, 0.5, -1, nil, 1, 0)

          Host.CMoxLoginSDK.InitSDK(login, login.answer)
          Host.CMoxLoginSDK.SDKLogin("google")
          Host.CTavrinPaySDK.InitSDK(pay, pay.answer)
          Host.CTavrinPaySDK.Pay('{"productId":"gem_60"}')
          Host.CMopubSDK.InitSDK(ads)
          Host.CMopubSDK.ShowAd("double_gold")
        end

        function luaMain.onUpdate(self)
          counts.update = counts.update + 1
          if counts.update == 10 then
            error("deliberate failure")
          end
          if counts.update == 30 then
            log(string.format("at 30: x=%.3f alpha=%.3f scale=%.3f", mover.Transform.LocalPosition.X,
              fader:GetComponent(Host.typeof(Host.Image)).Color.A, scaler.Transform.LocalScale.X))
          end
          if counts.update == 60 then
            log(string.format("hooks init=%d update=%d co=%d fixed=%d late=%d events=%s",
              counts.init, counts.update, counts.co, counts.fixed, counts.late, table.concat(received, ";")))
          end
        end

        function luaMain.onCoUpdate(self) counts.co = counts.co + 1 end
        function luaMain.onFixedUpdate(self) counts.fixed = counts.fixed + 1 end
        function luaMain.onLateUpdate(self) counts.late = counts.late + 1 end
        """;

    private readonly TempFolder m_Temp = new();
    private readonly MemoryLogSink m_Log = new();

    public PlayerScriptTests()
    {
        CAppConst.ResetSettings();
        // A world of the test's own: the sessions it starts log here only, whatever runs beside it.
        World.Current = new World(new LogSinkSet(m_Log));
    }

    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        CAppConst.ResetSettings();
        m_Temp.Dispose();
    }

    [Fact]
    public void TheEncryptedGameRunsItsHooksEventsTweensAndNativeAnswers()
    {
        string game = m_Temp["game"];
        Directory.CreateDirectory(Path.Combine(game, "lua"));
        File.WriteAllText(Path.Combine(game, "lua", "luaMain.lua"), GameScript);
        File.WriteAllText(Path.Combine(game, "version.txt"), "1.0.0.0");
        Assert.Equal(0, ToolRun.Of("pack", game, m_Temp["app/StreamingAssets"]).ExitCode);

        // No update server answers on port 9: the boot launches the extracted data as it is.
        PlayerOptions options = PlayerOptionsParser.Parse([
            "--headless", "--data-dir", m_Temp["persistent"], "--data-path", m_Temp["app"],
            "--update-url", "http://127.0.0.1:9/update_control.txt", "--params-url", "http://127.0.0.1:9/params"]);
        using (PlayerSession session = PlayerSession.Start(options))
        {
            for (int frame = 0; frame < 2000 && !Logged("game: hooks"); frame++)
            {
                session.Step();
                Thread.Sleep(1);
            }
        }

        Assert.True(Logged("game: hooks"), "the game never reported; log:\n" + string.Join('\n', m_Log.Entries.Select(e => e.Message)));

        // Reported from the 60th onUpdate, before that frame's onCoUpdate and onLateUpdate: init ran
        // once, and the failing onUpdate of frame 10 skipped that frame's onCoUpdate only.
        string hooks = Line("game: hooks");
        Assert.Contains("init=1 update=60 co=58 ", hooks, StringComparison.Ordinal);
        Assert.Contains(" late=59 ", hooks, StringComparison.Ordinal);
        int fixedSteps = int.Parse(Between(hooks, "fixed=", " "), CultureInfo.InvariantCulture);
        Assert.InRange(fixedSteps, 49, 51);
        Assert.EndsWith("events=hello,42;reg,1", hooks, StringComparison.Ordinal);

        string scriptPath = m_Temp["persistent"] + "/zeka/lua/luaMain.lua";
        Assert.True(m_Log.Contains(LogLevel.Error, scriptPath + ":42: deliberate failure"),
            "the hook error names the script and line; errors:\n" + string.Join('\n', m_Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)));

        // After 30 frames of 1/60 s each tween has run 29 or 30 frames (the order of the updates within a
        // frame is free): the move and the scale are linear (ease 1), the fade takes the default out-quad.
        string at30 = Line("game: at 30");
        Assert.InRange(Value(at30, "x="), 120f * 29 / 60 - 0.01f, 120f * 30 / 60 + 0.01f);
        Assert.InRange(Value(at30, "alpha="), 1f - OutQuad(30f / 60) - 0.001f, 1f - OutQuad(29f / 60) + 0.001f);
        Assert.InRange(Value(at30, "scale="), 1f + (29f / 30) - 0.001f, 2.001f);

        Assert.Contains("\"event\":\"login\"", Line("game: login answer"), StringComparison.Ordinal);
        Assert.Contains("\"productId\":\"gem_60\"", Line("game: pay answer"), StringComparison.Ordinal);
        Assert.True(Logged("game: ad answer"), "the advertisement answered through its listener");
    }

    private bool Logged(string text) => m_Log.Contains(LogLevel.Info, text);

    private string Line(string start) => m_Log.Entries.First(e => e.Message.StartsWith(start, StringComparison.Ordinal)).Message;

    private static string Between(string text, string after, string before)
    {
        int start = text.IndexOf(after, StringComparison.Ordinal) + after.Length;
        int end = text.IndexOf(before, start, StringComparison.Ordinal);
        return text[start..(end < 0 ? text.Length : end)];
    }

    private static float OutQuad(float t) => t * (2f - t);

    private static float Value(string text, string name) => float.Parse(Between(text, name, " "), CultureInfo.InvariantCulture);
}
