/*
 * Runs a Lua game script against the desktop native side to show that answers get from the native
 * calls back into script functions. The script starts its login from luaMain.init, and each
 * successful answer moves its step on and makes the next call: login, pay, consume, advertisement.
 * The tests register the native side, start the script manager and step the world, then read the
 * script's step and its global answers table. The native side must be registered before the script
 * starts, since the script calls it straight away.
 */
using Zeka.Engine.Platform;
using Zeka.Host.Script;
using Zeka.Player.Native;
using Zeka.Scripting;

namespace Zeka.Player.Tests.Native;

/// <summary>
/// A game script, loaded encrypted from the data root as the player loads it, logs in, pays and
/// watches an advertisement through the desktop native side, each step started by the answer to the last.
/// </summary>
public sealed class ScriptedNativeFlowTests : IDisposable
{
    /// <summary>
    /// The step variable guards each handler, so an answer moves the flow on only when it is
    /// expected and contains code 0. The advertisement handler is the exception: it sets done
    /// whatever the code, so the test checks that answer itself. Login, pay and server register an
    /// object with a method, while the advertisement bridge gets a table whose this entry holds
    /// listenCallBack. The field helper reads quoted values only, which is enough for serialId.
    /// </summary>
    private const string GameScript = """
        luaMain = {}
        answers = {}
        local step = 'start'

        local function ok(text) return string.find(text, '"code":0', 1, true) ~= nil end
        local function field(text, name) return string.match(text, '"' .. name .. '":"([^"]*)"') end

        local login = { name = 'login' }
        function login:onAnswer(text)
          table.insert(answers, self.name .. ' ' .. text)
          if step == 'login' and ok(text) then
            step = 'pay'
            Host.CTavrinPaySDK.Pay('{"productId":"gem_60"}')
          end
        end

        local pay = { name = 'pay' }
        function pay:onAnswer(text)
          table.insert(answers, self.name .. ' ' .. text)
          if step == 'pay' and ok(text) then
            step = 'consume'
            Host.CTavrinServerSDK.CostPayOrder(field(text, 'serialId'))
          end
        end

        local server = { name = 'server' }
        function server:onAnswer(text)
          table.insert(answers, self.name .. ' ' .. text)
          if step == 'consume' and ok(text) then
            step = 'ad'
            Host.CMopubSDK.ShowAd('double_gold')
          end
        end

        local ads = { this = {} }
        function ads.this:listenCallBack(text)
          table.insert(answers, 'ad ' .. text)
          step = 'done'
        end

        function luaMain.init()
          Host.CMoxLoginSDK.InitSDK(login, login.onAnswer)
          Host.CTavrinPaySDK.InitSDK(pay, pay.onAnswer)
          Host.CTavrinServerSDK.InitSDK(server, server.onAnswer)
          Host.CMopubSDK.InitSDK(ads)
          step = 'login'
          Host.CMoxLoginSDK.SDKLogin('google')
        end

        function luaMain.onUpdate() end
        function luaMain.onCoUpdate() end
        function luaMain.onFixedUpdate() end
        function luaMain.onLateUpdate() end
        function luaMain.step() return step end
        """;

    private readonly TempFolder m_Persistent = new();
    private readonly ScriptedNativeGame m_Game;

    public ScriptedNativeFlowTests()
    {
        m_Game = new ScriptedNativeGame(m_Persistent.Path, GameScript);
    }

    public void Dispose()
    {
        // The script environment and the native side are shut down before the folder they were
        // given is deleted.
        m_Game.Dispose();
        m_Persistent.Dispose();
    }

    /// <summary>
    /// Runs once with immediate answers and once with a real delay, so the flow may not depend on
    /// an answer coming in the very next frame.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void TheScriptLogsInPaysAndWatchesAnAdvertisementThroughTheDesktopNativeSide(int replyDelayMilliseconds)
    {
        m_Game.Native = DesktopNativeSide.Register(new DesktopNativeOptions { ReplyDelay = TimeSpan.FromMilliseconds(replyDelayMilliseconds) });

        CXLuaMgr.Instance.Init();
        // The sleep between frames is a quarter of the delay: 0 ms without one and 10 ms for 40,
        // so a delayed answer takes about four frames.
        m_Game.RunUntil(step => step == "done", replyDelayMilliseconds / 4);

        List<string> answers = Answers();
        // One answer for each of the four steps; a repeated or stray callback would raise the
        // count.
        Assert.Equal(4, answers.Count);
        Assert.StartsWith("login {\"event\":\"login\",\"code\":0", answers[0], StringComparison.Ordinal);
        Assert.Contains("\"channel\":\"google\"", answers[0], StringComparison.Ordinal);
        Assert.StartsWith("pay {\"event\":\"pay\",\"code\":0", answers[1], StringComparison.Ordinal);
        Assert.StartsWith("server {\"event\":\"costPayOrder\",\"code\":0", answers[2], StringComparison.Ordinal);
        Assert.StartsWith("ad {\"event\":\"rewardedAd\",\"code\":0", answers[3], StringComparison.Ordinal);
        Assert.Contains("\"rewarded\":true", answers[3], StringComparison.Ordinal);
        Assert.True(m_Game.Log.Contains(LogLevel.Info, "登陆SDK"));
        Assert.DoesNotContain(m_Game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ADeclinedPaymentReachesTheScriptAndStopsTheFlow()
    {
        m_Game.Native = DesktopNativeSide.Register(new DesktopNativeOptions { ReplyDelay = TimeSpan.Zero, PaymentOutcome = DesktopOutcome.Fail });

        CXLuaMgr.Instance.Init();
        // There is no finishing step to wait for, so a fixed ten frames give the login and payment
        // answers time to arrive and a wrongly continued flow time to show itself.
        for (int i = 0; i < 10; i++)
        {
            m_Game.World.Step(1f / 60f);
        }

        // The script stays at pay because its handler goes on only with code 0, so the declined
        // payment is also the last answer recorded.
        Assert.Equal("pay", m_Game.Step());
        Assert.StartsWith("pay {\"event\":\"pay\",\"code\":1,\"msg\":\"payment declined\"", Answers()[^1], StringComparison.Ordinal);
    }

    private List<string> Answers()
    {
        ScriptTable answers = CXLuaMgr.Instance.GetLuaEnv()!.GetGlobal<ScriptTable>("answers")!;
        // Lua sequences start at 1, hence the range from 1 to the table's length.
        return Enumerable.Range(1, answers.Length).Select(i => answers.Get<string>(i)!).ToList();
    }
}
