using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Player.Options;
using Zeka.Player.Tests.Support;

namespace Zeka.Player.Tests.Game;

/// <summary>
/// The default game's shop and painting screen in the window, with the real mouse and keyboard: coins
/// bought from the title's shop button and a typed redeem code, a stroke painted and set as the
/// avatar, which the title then shows.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StarCatchShopWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    // The title's avatar (canvas (-420, 850), 150 units, half that in pixels) and the shop's balance, in screenshot pixels (y down).
    private static readonly (int X, int Y, int Size) s_TitleAvatar = (30, 25, 60);

    private readonly DisplayFixture m_Display;

    public StarCatchShopWindowTests(DisplayFixture display)
    {
        m_Display = display;
    }

    [WindowFact]
    public void ThePlayerBuysCoinsPaintsAnAvatarAndTheTitleShowsIt()
    {
        using var temp = new TempFolder();
        var options = new PlayerOptions { DataDir = temp["data"], Width = Width, Height = Height };
        using StarCatchGame game = StarCatchGame.Boot(options);
        var mouse = new GamePointer(game, m_Display.Display);
        game.Steps(30);
        PngPixels title = mouse.Screenshot(temp["title.png"]);
        Assert.Equal(0, title.Count(s_TitleAvatar.X, s_TitleAvatar.Y, s_TitleAvatar.Size, s_TitleAvatar.Size, IsPaintBlue));

        // The shop: signed in, the packs listed; buying one counts the balance up from 0 to 550.
        mouse.Click(mouse.CentreOf("btn_shop"));
        game.StepUntil(() => game.LuaValue<bool>("require('account').id ~= nil and require('store').products ~= nil"), 60 * 10, "the account and the products");
        game.Steps(30);
        (int x, int y, int w, int h) balance = BalanceBox(mouse);
        PngPixels before = mouse.Screenshot(temp["shop.png"]);
        int zero = before.Count(balance.x, balance.y, balance.w, balance.h, IsInk);
        Assert.True(zero > 50, $"no balance shown ({zero} ink pixels)");

        mouse.Click(mouse.CentreOf("row_coins_550/btn_buy"));
        game.StepUntil(() => game.LuaValue<string>("require('screen_shop').state().shown") == "550", 60 * 10, "the balance at 550");
        game.Steps(30);
        PngPixels after = mouse.Screenshot(temp["bought.png"]);
        int bought = after.Count(balance.x, balance.y, balance.w, balance.h, IsInk);
        Assert.True(bought > 2 * zero, $"the balance's three digits ({bought} ink pixels) against one ({zero})");
        Assert.Equal(550L, game.LuaValue<long>("require('wallet').coins()"));

        // A redeem code typed on the keyboard into the code box.
        mouse.Click(mouse.CentreOf("btn_code"));
        XInput.Type(m_Display.Display, "welcome", 20);
        game.StepUntil(() => game.LuaValue<string>("require('screen_shop').code") == "WELCOME", 120, "the typed code");
        mouse.Click(mouse.CentreOf("btn_redeem"));
        game.StepUntil(() => game.LuaValue<string>("require('screen_shop').state().shown") == "650", 60 * 10, "the balance at 650");

        // The painting screen: blue chosen, one stroke across the canvas, kept as the avatar.
        mouse.Click(mouse.CentreOf("btn_back"));
        game.StepUntil(() => game.Log.Count(LogLevel.Info, "title: logo landed") == 2, 60 * 3, "the title again");
        game.Steps(20);
        mouse.Click(mouse.CentreOf("btn_paint"));
        game.Steps(10);
        mouse.Click(mouse.CentreOf("btn_color_5"));
        Vector2 board = mouse.CentreOf("board");
        mouse.Drag(Enumerable.Range(0, 25).Select(i => board + new Vector2(-180 + (i * 15), 0)).ToArray());
        game.Steps(5);
        PngPixels painted = mouse.Screenshot(temp["painted.png"]);
        int stroke = painted.Count(80, Height - (int)board.Y - 15, 380, 30, IsPaintBlue);
        Assert.True(stroke > 2000, $"{stroke} blue pixels along the stroke");
        mouse.Click(mouse.CentreOf("btn_avatar"));
        game.StepUntilLogged("paint: avatar saved", 60);

        // Back on the title, the avatar in the corner is the painting: blue across its middle.
        mouse.Click(mouse.CentreOf("PaintScreen/btn_back"));
        game.StepUntil(() => game.Log.Count(LogLevel.Info, "title: logo landed") == 3, 60 * 3, "the title again");
        game.Steps(30);
        PngPixels shown = mouse.Screenshot(temp["title-avatar.png"]);
        int avatarBlue = shown.Count(s_TitleAvatar.X, s_TitleAvatar.Y, s_TitleAvatar.Size, s_TitleAvatar.Size, IsPaintBlue);
        Assert.True(avatarBlue > 40, $"{avatarBlue} blue pixels in the title's avatar");
        Assert.Empty(game.Errors());
    }

    // The balance label of the shop, in screenshot pixels.
    private static (int X, int Y, int W, int H) BalanceBox(GamePointer mouse)
    {
        Vector2 c = mouse.CentreOf("ShopScreen/account/balance/wallet/txt_coins");
        return ((int)c.X - 60, Height - (int)c.Y - 22, 120, 44);
    }

    private static bool IsInk(Color32 c) => c.R < 110 && c.G < 120 && c.B < 150;

    // The painting's blue (1E88E5), soft at the brush's edge.
    private static bool IsPaintBlue(Color32 c) => c.B > 170 && c.R < 120 && c.B > c.G + 40;
}
