/*
 * Takes one coin purchase through a Lua script, the desktop store and a game server running in the
 * same process. InitializeAsync writes the script, starts the server and publishes its address
 * before the script runs. The script then asks for an order number, pays with it, has the server
 * check the payment, and consumes the order twice to show that the second attempt is refused. The
 * test steps the world until the script reports an end state and compares the coins, the server's
 * order and the store's open orders.
 */
using Microsoft.Extensions.Time.Testing;
using Zeka.Deploy.Serving;
using Zeka.Deploy.Serving.Game;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Player.Native;

namespace Zeka.Player.Tests.Native;

/// <summary>
/// A game script buys coins as a game does: an order number from the game server, the payment
/// through the desktop store, the purchase checked on the game server, then consumed through the
/// game service, all over real HTTP on 127.0.0.1.
/// </summary>
public sealed class ScriptedPurchaseTests : IAsyncLifetime
{
    /// <summary>
    /// Game server answers arrive as a name, a bar and a body, while native answers are plain JSON,
    /// so the server handler splits at the first bar and otherwise looks at the event field. The
    /// field helper takes quoted and bare values alike, so "code":0 reads as the text 0. Coins are
    /// added only after the first successful consumption, from the amount the check returned. The
    /// second consumption must give code 1, otherwise the step becomes consumedTwice.
    /// </summary>
    private const string GameScript = """
        luaMain = {}
        coins = 0
        local step = 'start'
        local order, serial
        local headers = { ['Content-Type'] = 'application/json' }
        local function field(text, name) return string.match(text, '"' .. name .. '":"?([^",}]*)') end

        local pay = {}
        function pay:onAnswer(text)
          if step == 'pay' and field(text, 'code') == '0' then
            step = 'check'
            serial = field(text, 'serialId')
            Host.CTavrinServerSDK.CheckPayOrder(Host.CAppConst.GAME_SERVER_URL .. '/order/check', headers,
              '{"orderId":"' .. order .. '","serialId":"' .. serial .. '","purchaseToken":"' .. field(text, 'purchaseToken') .. '"}')
          end
        end

        local server = {}
        function server:onAnswer(text)
          local name, body = string.match(text, '^([^|]*)|(.*)$')
          if name == 'getPayOrderNumberSuccess' then
            step = 'pay'
            order = field(body, 'orderId')
            Host.CTavrinPaySDK.Pay('{"productId":"coins_550","orderId":"' .. order .. '"}')
          elseif name == 'checkPayOrderSuccess' then
            step = 'consume'
            pending = tonumber(field(body, 'coins'))
            Host.CTavrinServerSDK.CostPayOrder(serial)
          elseif step == 'consume' and field(text, 'event') == 'costPayOrder' and field(text, 'code') == '0' then
            coins = coins + pending
            step = 'consumeAgain'
            Host.CTavrinServerSDK.CostPayOrder(serial)
          elseif step == 'consumeAgain' and field(text, 'event') == 'costPayOrder' then
            step = field(text, 'code') == '1' and 'done' or 'consumedTwice'
          else
            step = 'failed: ' .. text
          end
        end

        function luaMain.init()
          Host.CTavrinPaySDK.InitSDK(pay, pay.onAnswer)
          Host.CTavrinServerSDK.InitSDK(server, server.onAnswer)
          Host.CTavrinServerSDK.GetPayOrderNumber(Host.CAppConst.GAME_SERVER_URL .. '/order/create', headers,
            '{"account":"p1","productId":"coins_550"}')
        end

        function luaMain.onUpdate() end
        function luaMain.onCoUpdate() end
        function luaMain.onFixedUpdate() end
        function luaMain.onLateUpdate() end
        function luaMain.step() return step end
        """;

    /// <summary>
    /// Holds the script's data, the update root, the game server's data and the native store in
    /// separate subfolders.
    /// </summary>
    private readonly TempFolder m_Temp = new();
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test runs, so the test can use both
    /// fields without a null check.
    /// </summary>
    private ScriptedNativeGame m_Game = null!;
    private UpdateServer m_Server = null!;

    public async Task InitializeAsync()
    {
        m_Game = new ScriptedNativeGame(m_Temp["persistent"], GameScript);
        Directory.CreateDirectory(m_Temp["update"]);
        m_Server = new UpdateServer(new UpdateServerOptions
        {
            RootFolder = m_Temp["update"],
            Game = new GameServerOptions { DataFolder = m_Temp["game"], Clock = new FakeTimeProvider() },
        });
        await m_Server.StartAsync();
        // The address is taken from the started server and must be set before the script manager
        // starts, because the script builds its first request from it in init.
        CAppConst.GAME_SERVER_URL = m_Server.GameServerUrl;
    }

    public async Task DisposeAsync()
    {
        // The script and its native side stop before the server they call, and the folder goes
        // last because the server keeps its data there.
        m_Game.Dispose();
        await m_Server.DisposeAsync();
        m_Temp.Dispose();
    }

    [Fact]
    public void CoinsArriveOnceForAnOrderThatTheServerNumberedAndChecked()
    {
        // The world is the test thread's; the set-up may have run on another.
        World.Current = m_Game.World;
        // Handing the side to the game also hands over its disposal, which happens when the game
        // is disposed.
        DesktopNativeSide native = m_Game.Native = DesktopNativeSide.Register(new DesktopNativeOptions { ReplyDelay = TimeSpan.Zero, StorageFolder = m_Temp["native"] });

        CXLuaMgr.Instance.Init();
        // The failure steps end the wait as well, so a wrong turn shows up at once with the
        // script's own text instead of after the time limit. The 2 ms pause leaves the HTTP
        // answers time to arrive between frames.
        m_Game.RunUntil(step => step is "done" or "consumedTwice" || step.StartsWith("failed", StringComparison.Ordinal), 2);

        Assert.Equal("done", m_Game.Step());
        // The order is for coins_550, so a total of 550 means the coins were credited exactly once
        // although the order was consumed twice.
        Assert.Equal(550L, CXLuaMgr.Instance.GetLuaEnv()!.GetGlobal<long>("coins"));
        GameOrder order = Assert.Single(m_Server.Game!.Orders.All);
        Assert.Equal(GameOrderState.Paid, order.State);
        // The server keeps its order as paid, while the store must have dropped its own once it
        // was consumed.
        Assert.Empty(native.Orders.OpenOrders);
        Assert.DoesNotContain(m_Game.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
