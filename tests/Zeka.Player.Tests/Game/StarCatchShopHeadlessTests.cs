/*
 * Opens the shop and painting screens through Lua events and follows purchases, ads, codes and
 * sign-in by their log lines, then checks the coins in the game's wallet. Failures are arranged by
 * setting the outcomes of the native side, or by a bad server address or product, before the
 * request is made. Tests that restart the game dispose one session and boot another over the same
 * data folder. The helpers at the end open the shop, read the coins and fetch the title's avatar
 * texture.
 */
using System.Numerics;
using Zeka.Deploy.Serving.Game;
using Zeka.Engine.Input;
using Zeka.Engine.Rendering;
using Zeka.Player.Native;
using Zeka.Player.Options;

namespace Zeka.Player.Tests.Game;

/// <summary>
/// The default game's shop and painting screen, headless: the real desktop native side answers at
/// the next frame, the embedded game server answers over HTTP on 127.0.0.1, pictures are real files.
/// </summary>
public sealed class StarCatchShopHeadlessTests
{
    /// <summary>
    /// Each Lua call is a chunk of its own and its locals end with it, so this goes in front of
    /// each chunk that emits an event.
    /// </summary>
    private const string Bus = "local bus = require('bus'); ";

    /// <summary>
    /// The coins add up as 550 for the purchase, 50 for the ad and 100 for the code, 700 in all.
    /// The refused codes must leave that sum alone.
    /// </summary>
    [Fact]
    public void APurchaseAnAdAndACodeEachPayOutOnceAndTheCoinsAreKeptAcrossARestart()
    {
        using var temp = new TempFolder();
        var options = new PlayerOptions { Headless = true, DataDir = temp["data"] };
        using (StarCatchGame game = StarCatchGame.Boot(options))
        {
            OpenShop(game);
            game.Steps(1);
            Assert.StartsWith("Signed in: tourist-", game.LuaValue<string>("Host.SceneObject.FindByName('txt_account'):GetComponent(Host.typeof(Host.CUIText)).Content"), StringComparison.Ordinal);
            Assert.Equal(3L, game.LuaValue<long>("#require('store').products"));
            Assert.Equal(0L, Coins(game));

            Assert.True(game.LuaValue<bool>("require('screen_shop').buy('coins_550')"));
            // Only the start of the order's number is matched, since the rest is not known
            // beforehand.
            game.StepUntilLogged("wallet: +550 (order ZK", 60 * 10);
            // The wallet is paid before the label has finished counting up, so the shown balance
            // is waited for separately.
            game.StepUntil(() => game.LuaValue<string>("require('screen_shop').state().shown") == "550", 120, "the balance counted up to 550");
            // Exactly one order may exist on the server, so a purchase that ordered twice fails
            // here even if it paid once.
            GameOrder order = Assert.Single(game.Session.SampleDeployment!.Server.Game!.Orders.All);
            Assert.Equal((GameOrderState.Paid, "coins_550"), (order.State, order.ProductId));

            // Opening the shop again repairs nothing: the purchase was consumed, so it pays no second time.
            ReopenShop(game);
            // Half a second of frames gives a wrong second payment time to show.
            game.Steps(30);
            Assert.Equal(550L, Coins(game));

            // The ad pays its reward; a code pays once, then is refused.
            game.Lua("require('store').showAd()");
            game.StepUntilLogged("wallet: +50 (advertisement)", 60 * 5);
            // The code is typed in small letters and logged in capitals; the second try in
            // capitals must count as the same code.
            game.Lua("local shop = require('screen_shop'); shop.type('welcome'); shop.redeem()");
            game.StepUntilLogged("wallet: +100 (code WELCOME)", 60 * 5);
            game.Lua("local shop = require('screen_shop'); shop.type('WELCOME'); shop.redeem()");
            game.StepUntilLogged("notice: Code refused: code already used", 60 * 5);
            // Typed into the focused code box: a letter too many, taken back with Backspace, and Enter redeems.
            game.Lua("local shop = require('screen_shop'); shop.typing = true; shop.type('NOPEX')");
            game.Session.World.Input.Enqueue(InputEvent.KeyDown(KeyCode.Backspace));
            // The Backspace press gets a frame to itself before its release and Enter are queued,
            // so the letter is gone when the code is sent: NOPEX becomes NOPE.
            game.Steps(1);
            game.Session.World.Input.Enqueue(InputEvent.KeyUp(KeyCode.Backspace));
            game.Session.World.Input.Enqueue(InputEvent.KeyDown(KeyCode.Enter));
            game.StepUntilLogged("notice: Code refused: unknown code", 60 * 5);
            // The whole message is compared, because a search for part of it would also accept
            // NOPEX.
            Assert.True(game.Log.Entries.Any(e => e.Message == "store: redeeming NOPE"), game.LogText());
            Assert.Equal(700L, Coins(game));
            Assert.Empty(game.Errors());
        }

        using (StarCatchGame again = StarCatchGame.Boot(options))
        {
            Assert.Equal(700L, Coins(again));
            // The title shows the balance too.
            Assert.Equal("700", again.LuaValue<string>("Host.SceneObject.FindByName('txt_coins'):GetComponent(Host.typeof(Host.CUIText)).Content"));
            Assert.Empty(again.Errors());
        }
    }

    /// <summary>
    /// Paying and granting are separate steps, and this test ends the run between them. The next
    /// run must find the paid order, grant its 100 coins, and not grant them again when the shop is
    /// reopened.
    /// </summary>
    [Fact]
    public void APurchaseCutOffAfterThePaymentIsFinishedWhenTheShopOpensAfterARestart()
    {
        using var temp = new TempFolder();
        var options = new PlayerOptions { Headless = true, DataDir = temp["data"] };
        using (StarCatchGame game = StarCatchGame.Boot(options))
        {
            OpenShop(game);
            game.Lua("require('screen_shop').buy('coins_100')");
            // The run ends as the store's payment answer arrives: nothing has been consumed or granted.
            game.StepUntilLogged("store: paid ZK", 60 * 5);
        }

        using (StarCatchGame again = StarCatchGame.Boot(options))
        {
            // Still zero after booting, which shows that opening the shop, not the boot, finishes
            // the purchase.
            Assert.Equal(0L, Coins(again));
            OpenShop(again);
            again.StepUntilLogged("wallet: +100 (order ZK", 60 * 10);
            Assert.True(again.Logged("store: an interrupted purchase ZK"), again.LogText());

            ReopenShop(again);
            again.Steps(30);
            Assert.Equal(100L, Coins(again));
            Assert.Empty(again.Errors());
        }
    }

    /// <summary>
    /// The first value picks the branch that sets up the failure, the second is the notice the
    /// player must see. Whatever the cause, the shop must end up not busy, with no coins paid and
    /// no order left open on the native side.
    /// </summary>
    [Theory]
    [InlineData("no game server", "notice: No products: the game server did not answer")]
    [InlineData("unknown product", "notice: The order could not be made: the game server did not answer")]
    [InlineData("payment cancelled", "notice: Payment cancelled")]
    [InlineData("payment declined", "notice: Payment failed: payment declined")]
    [InlineData("login failed", "notice: Could not sign in: login failed")]
    [InlineData("ad cancelled", "notice: Watch to the end for the reward")]
    [InlineData("no ad", "notice: No advertisement: no ad available")]
    public void AFailureReachesThePlayerAsAMessageAndPaysNothing(string failure, string message)
    {
        using var temp = new TempFolder();
        using StarCatchGame game = StarCatchGame.Boot(new PlayerOptions { Headless = true, DataDir = temp["data"] });
        DesktopNativeOptions native = game.Session.NativeSide!.Options;
        switch (failure)
        {
            case "no game server":
                // The address is changed after booting but before the shop opens. The shop is
                // opened by the bare event, because the helper would wait for products that do not
                // come.
                game.Lua("Host.CAppConst.GAME_SERVER_URL = 'http://127.0.0.1:9/game'");
                game.Lua(Bus + "bus.emit(bus.SHOW_SCREEN, 'shop')");
                break;
            case "login failed":
                // The helper that opens the shop waits for an account, so a refused login also has
                // to use the bare event.
                native.LoginOutcome = DesktopOutcome.Fail;
                game.Lua(Bus + "bus.emit(bus.SHOW_SCREEN, 'shop')");
                game.StepUntilLogged(message, 60 * 5);
                // Without an account nothing is ordered; the sign-in button offers another try.
                game.Lua("require('screen_shop').buy('coins_100')");
                Assert.True(game.LuaValue<bool>("Host.SceneObject.FindByName('btn_sign_in').ActiveSelf"));
                break;
            case "ad cancelled" or "no ad":
                native.AdOutcome = failure == "no ad" ? DesktopOutcome.Fail : DesktopOutcome.Cancel;
                OpenShop(game);
                game.Lua("require('store').showAd()");
                break;
            default:
                // An unknown product keeps the payment outcome at success, so its failure has to
                // come from making the order and not from paying.
                native.PaymentOutcome = failure switch
                {
                    "payment cancelled" => DesktopOutcome.Cancel,
                    "payment declined" => DesktopOutcome.Fail,
                    _ => DesktopOutcome.Success,
                };
                OpenShop(game);
                game.Lua($"require('screen_shop').buy('{(failure == "unknown product" ? "coins_999" : "coins_100")}')");
                break;
        }

        // In the login case the message is already in the log, so this returns without a step and
        // the checks below judge the purchase that was tried without an account.
        game.StepUntilLogged(message, 60 * 12);
        game.Steps(10);
        Assert.False(game.LuaValue<bool>("require('screen_shop').state().busy"));
        Assert.Equal(0L, Coins(game));
        Assert.Empty(game.Session.NativeSide.Orders.OpenOrders);
    }

    /// <summary>
    /// Here the native side stays silent instead of refusing, so only the game's own time-out can
    /// free the shop. Each row names the request that is lost and the line logged on giving it up.
    /// </summary>
    [Theory]
    [InlineData("payment", "store: no answer for buy coins_100")]
    [InlineData("login", "account: login refused: no answer")]
    public void AnAnswerThatNeverComesIsGivenUpAndTheShopWorksAgain(string lost, string givenUp)
    {
        // Unpaced but for real work: the 20 s of game time waited pass at once.
        using var temp = new TempFolder();
        using StarCatchGame game = StarCatchGame.Boot(new PlayerOptions { Headless = true, Frames = int.MaxValue, DataDir = temp["data"] });
        DesktopNativeOptions native = game.Session.NativeSide!.Options;
        if (lost == "login")
        {
            native.LoginOutcome = DesktopOutcome.NoAnswer;
            game.Lua(Bus + "bus.emit(bus.SHOW_SCREEN, 'shop')");
        }
        else
        {
            native.PaymentOutcome = DesktopOutcome.NoAnswer;
            native.AdOutcome = DesktopOutcome.NoAnswer;
            OpenShop(game);
            game.Lua("require('screen_shop').buy('coins_100')");
            // The payment must be waiting before the ad is asked for, so that both requests are
            // open at the same time.
            game.StepUntilLogged("the answer to pay is held back", 60 * 5);

            // An ad asked for while the purchase waits has a time-out of its own.
            game.Lua("require('store').showAd()");
        }

        // 25 s of game time, which leaves 5 s beyond the 20 s time-out.
        game.StepUntilLogged(givenUp, 60 * 25);
        game.Steps(10);
        // Either flag left set would make the expression true.
        Assert.False(game.LuaValue<bool>("require('screen_shop').state().busy or require('account').pending"));
        Assert.Equal(0L, Coins(game));
    }

    /// <summary>
    /// Follows one stroke from the pointer to the saved picture, then to the title of the same run
    /// and of the next one, checking pixels each time.
    /// </summary>
    [Fact]
    public void AStrokeSavedAsTheAvatarShowsOnTheTitleAndAfterARestart()
    {
        using var temp = new TempFolder();
        var options = new PlayerOptions { Headless = true, DataDir = temp["data"] };
        using (StarCatchGame game = StarCatchGame.Boot(options))
        {
            Assert.False(game.LuaValue<bool>("require('avatar').saved()"));
            // The shop's and the first title's avatars are gone by the time the new one is saved; a
            // collection in between leaves nothing stale for the change to reach.
            OpenShop(game);
            game.Lua(Bus + "bus.emit(bus.SHOW_SCREEN, 'paint')");
            game.Steps(3);
            game.Lua("collectgarbage()");

            // A stroke across the middle of the canvas (canvas units (−300..300, 200), half that in pixels), in red.
            var input = game.Session.World.Input;
            Vector2 centre = new(270, 480 + 100);
            // The pointer goes from x 120 to x 420 in 31 positions 10 pixels apart, with a frame
            // after each so that the game sees them all.
            for (int i = 0; i <= 30; i++)
            {
                input.SetPointer(centre + new Vector2(-150 + (i * 10), 0), held: true);
                game.Steps(1);
            }

            // Letting go at the last position ends the stroke, and the count below must then be
            // exactly one.
            input.SetPointer(centre + new Vector2(150, 0), held: false);
            game.Steps(2);
            Assert.Equal(1L, game.LuaValue<long>("require('screen_paint').strokes"));

            game.Lua("require('screen_paint').useAsAvatar()");
            game.StepUntilLogged("paint: avatar saved", 10);
            Assert.True(File.Exists(Path.Combine(temp["data"], "pictures", "avatar.png")));

            game.Lua(Bus + "bus.emit(bus.SHOW_SCREEN, 'title')");
            // The boot has already logged this line once, so a plain search would succeed at once.
            // The second occurrence is the one that belongs to the new title screen.
            game.StepUntil(() => game.Log.Entries.Count(e => e.Message == "title: logo landed") == 2, 60 * 5, "the title's buttons again");
            AssertRedStroke(TitleAvatar(game));
            Assert.Empty(game.Errors());
        }

        using (StarCatchGame again = StarCatchGame.Boot(options))
        {
            AssertRedStroke(TitleAvatar(again));
            Assert.Empty(again.Errors());
        }
    }

    /// <summary>
    /// Returns the texture object the title is showing, so the checks see what is displayed and not
    /// the file on disk.
    /// </summary>
    private static Texture2D TitleAvatar(StarCatchGame game) => (Texture2D)game.Lua(
        "return require('ui').canvas().Transform:Find('TitleScreen/buttons/avatar/raw_avatar').SceneObject:GetComponent(Host.typeof(Host.RawImage)).Texture")[0]!;

    // The picture is the 900 x 900 canvas: red along its middle row (y down), white at its corners.
    private static void AssertRedStroke(Texture2D picture)
    {
        Assert.Equal((900, 900), (picture.Width, picture.Height));
        Assert.Equal(new Color32(255, 255, 255), picture.GetPixel(20, 20));
        // Looks at the 500 pixels from x 200 to x 699 and needs more than 450 of them red, which
        // leaves room for small gaps but not for a broken stroke.
        int red = Enumerable.Range(200, 500).Count(x => picture.GetPixel(x, 450) is { R: > 200, G: < 90, B: < 90 });
        Assert.True(red > 450, $"{red} red pixels along the stroke");
        // A point well above the stroke must still be white, so a picture filled with red would
        // fail.
        Assert.Equal(new Color32(255, 255, 255), picture.GetPixel(450, 200));
    }

    /// <summary>
    /// Reads the wallet itself, not a label, so a balance still counting up on screen does not
    /// matter.
    /// </summary>
    private static long Coins(StarCatchGame game) => game.LuaValue<long>("require('wallet').coins()");

    /// <summary>
    /// Waits up to 600 frames for both the account and the products, so it suits only runs where
    /// sign-in and the game server succeed.
    /// </summary>
    private static void OpenShop(StarCatchGame game)
    {
        game.Lua(Bus + "bus.emit(bus.SHOW_SCREEN, 'shop')");
        game.StepUntil(() => game.LuaValue<bool>("require('account').id ~= nil and require('store').products ~= nil"), 60 * 10, "the account and the products");
    }

    /// <summary>
    /// Goes through the title so that the shop is opened anew. The wait for account and products
    /// can end without a step if both are still set, so callers run further frames before checking
    /// the coins.
    /// </summary>
    private static void ReopenShop(StarCatchGame game)
    {
        game.Lua(Bus + "bus.emit(bus.SHOW_SCREEN, 'title')");
        game.Steps(2);
        OpenShop(game);
    }
}
