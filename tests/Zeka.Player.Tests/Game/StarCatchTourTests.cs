using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.UI;
using Zeka.Player.Options;
using Zeka.Player.Tests.Support;
using Zeka.Testing.Audio;
using Xunit.Abstractions;

namespace Zeka.Player.Tests.Game;

/// <summary>
/// The default game as a person meets it on a first run, in one window session played with the real
/// mouse through xdotool and heard through a PulseAudio null sink: the boot extracts the game and
/// downloads its update from the player's own loopback server, then the title, a level won, a night
/// level lost, coins bought, an avatar painted, and the language switched there and back. Each step's
/// screenshot is read back against what the game's state says it shows; the recording is checked for
/// the music under every screen and the short sounds of clicks, catches and coins.
/// </summary>
[Collection(SoundCollection.Name)]
public sealed class StarCatchTourTests : IClassFixture<DisplayFixture>
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Rate = 44100;

    // Pitches each sound has and the music lacks: the click's tone, the catch's second note, the coins' first.
    private const double ClickPitch = 1300;
    private const double CatchPitch = 1480;
    private const double CoinPitch = 1047;

    // The title's avatar (canvas (-420, 850), 150 units, half that in pixels), in screenshot pixels (y down).
    private static readonly (int X, int Y, int Size) s_TitleAvatar = (30, 25, 60);

    private readonly SoundDeviceFixture m_Device;
    private readonly DisplayFixture m_Display;
    private readonly ITestOutputHelper m_Output;

    public StarCatchTourTests(SoundDeviceFixture device, DisplayFixture display, ITestOutputHelper output)
    {
        m_Device = device;
        m_Display = display;
        m_Output = output;
    }

    [SoundWindowFact]
    public void APlayerTakesTheWholeTourOfTheUpdatedGameOnAFirstRun()
    {
        var clock = Stopwatch.StartNew();
        using var temp = new TempFolder();
        using PulseRecording recording = m_Device.Server!.Record(Rate);
        var sounds = new SoundMarks(recording);

        // The default deployment: no addresses given, so the player serves the update itself.
        using StarCatchGame game = StarCatchGame.Boot(new PlayerOptions { DataDir = temp["data"], Width = Width, Height = Height });
        Assert.True(game.Session.World.Audio.Backend.HasDevice, "the window's session has no audio device");
        var ui = new GamePointer(game, m_Display.Display);
        World world = game.Session.World;
        void Click(string name)
        {
            ui.Click(ui.CentreOf(name));
            sounds.Mark("click on " + name, ClickPitch);
        }

        // The boot: the packaged game extracted, its update downloaded; the night pack's levels follow the meadow's.
        Assert.True(game.Logged("CGamePreparedMgr: extracted "), game.LogText());
        Assert.True(game.Logged("CGamePreparedMgr: updated to 1.0.0.1 ("), game.LogText());
        Assert.Equal("1.0.0.1", game.LuaValue<string>("(Host.CUtility.GetLocalVersion():gsub('%s+', ''))"));
        Assert.Equal(240L, game.LuaValue<long>("require('levels').count"));
        Assert.Equal("pack_night", game.LuaValue<string>("require('levels').packOf(201).bundle"));
        Step("boot", clock);

        // The title, in the dusk theme: the sky is the update's picture, the play button the update's colour.
        WaitForFadeIn(game, "TitleScreen/buttons");
        PngPixels title = ui.Screenshot(temp["title.png"]);
        (double dusk, double day) = SkyDistance(title);
        Assert.True(dusk < 12 && day > 3 * dusk, $"the sky is {dusk:0.0} from the dusk picture and {day:0.0} from the day one");
        Vector2 play = ui.CentreOf("btn_play");
        Color32 button = title.Median((int)play.X - 130, Height - (int)play.Y - 30, 40, 60);
        AssertThemed(game, button, "button", "the play button");
        Assert.Equal(0, title.Count(s_TitleAvatar.X, s_TitleAvatar.Y, s_TitleAvatar.Size, s_TitleAvatar.Size, IsPaintBlue));

        // Its music plays on without a gap: every tenth of a second of the next one and a half is loud.
        int titleMusic = recording.Count;
        game.StepUntil(() => recording.Count >= titleMusic + (Rate * 3 / 2), 60 * 5, "one and a half seconds of recording");
        AssertMusic(recording, titleMusic, Rate * 3 / 2, "the title");
        Step("title", clock);

        // The level list opens on the first level: open in the theme's row colour, the next one locked.
        Click("btn_play");
        game.StepUntilLogged("levels: rolled to 1", 60 * 3);
        WaitForFadeIn(game, "LevelsScreen");
        Settle(game, () => ui.RowCentre(0).Y, "the list at rest");
        PngPixels list = ui.Screenshot(temp["levels.png"]);
        AssertThemed(game, RowColour(list, ui.RowCentre(0)), "row", "the first row");
        AssertThemed(game, RowColour(list, ui.RowCentre(1)), "row_locked", "the second row");
        Step("levels", clock);

        // Level 1, dragged to a win under the round's music; each catch is marked for its sound; the result card comes in the theme's colour.
        ui.Click(ui.RowCentre(0));
        sounds.Mark("click on row 1", ClickPitch);
        game.StepUntil(() => game.LuaValue<bool>("require('screen_play').state().running == true"), 60 * 5, "level 1 to start");
        PngPixels playing = ui.Screenshot(temp["play.png"]);
        Assert.True(playing.Count(340, 20, 180, 70, IsHeartRed) > 1500, "the hearts are not all there");
        int roundStart = recording.Count;
        long score = 0;
        ui.PlayWithTheMouse(untilLogged: "play: level 1 won", seconds: 60, afterFrame: () =>
        {
            long now = game.LuaValue<long>("require('screen_play').state().score");
            if (now > score)
            {
                sounds.Mark("catch " + now, CatchPitch);
            }

            score = now;
        });
        AssertMusic(recording, roundStart, recording.Count - roundStart, "the round");
        PngPixels won = ResultCard(game, ui, temp["won.png"], "won");
        Assert.True(won.Count(340, 20, 180, 70, IsHeartRed) > 1500, "the hearts are not all there after the win");
        Assert.Equal(2L, game.LuaValue<long>("require('save').data.reached"));
        Step("won", clock);

        // Through the title's hidden debug menu every level opens; the list rolls to the night pack's end.
        Click("btn_levels");
        game.StepUntilLogged("screen: levels", 60);
        Click("btn_back");
        WaitForTitle(game, 2);
        ui.LongPress(ui.CentreOf("btn_version"));
        game.StepUntilLogged("debug menu: open", 60);
        Click("btn_unlock");
        game.StepUntil(() => game.LuaValue<long>("require('save').data.reached") == 240, 60, "every level unlocked");
        Click("btn_close");
        Click("btn_play");
        game.StepUntilLogged("levels: rolled to 240", 60 * 3);
        Settle(game, () => ui.RowCentre(ui.LastRow()).Y, "the list at rest");
        int late = ui.LastRow();
        Assert.Equal("pack_night", game.LuaValue<string>($"require('levels').packOf({late + 1}).bundle"));

        // A night level: its comets fall with the stars and rocks; standing under the rocks loses it.
        ui.Click(ui.RowCentre(late));
        sounds.Mark($"click on row {late + 1}", ClickPitch);
        game.StepUntil(() => game.LuaValue<bool>("require('screen_play').state().running == true"), 60 * 5, "the night level to start");
        game.StepUntil(() => CometOnScreen(game) is not null, 60 * 10, "a comet in the sky");
        PngPixels night = ui.Screenshot(temp["night.png"]);
        Vector2 comet = CometOnScreen(game) ?? throw new InvalidOperationException("the comet left before the screenshot was read");
        int cometBlue = night.Count((int)comet.X - 30, Height - (int)comet.Y - 30, 60, 60, IsCometBlue);
        Assert.True(cometBlue > 300, $"{cometBlue} comet-blue pixels around the comet at {comet}");
        ui.PlayWithTheMouse(untilLogged: $"play: level {late + 1} lost (rocks)", seconds: 60, lose: true);
        PngPixels lost = ResultCard(game, ui, temp["lost.png"], "lost");
        Assert.True(lost.Count(340, 20, 180, 70, IsHeartRed) < 50, "a heart is left after the third rock");
        Step("lost", clock);

        // The shop: signed in, the packs listed; buying 550 coins counts the balance up with the coins' sound.
        Click("btn_levels");
        game.StepUntilLogged("screen: levels", 60);
        Click("btn_back");
        WaitForTitle(game, 3);
        Click("btn_shop");
        game.StepUntil(() => game.LuaValue<bool>("require('account').id ~= nil and require('store').products ~= nil"), 60 * 10, "the account and the products");
        WaitForFadeIn(game, "ShopScreen");
        (int x, int y, int w, int h) balance = BalanceBox(ui);
        PngPixels shop = ui.Screenshot(temp["shop.png"]);
        int zero = shop.Count(balance.x, balance.y, balance.w, balance.h, IsInk);
        Assert.True(zero > 50, $"no balance shown ({zero} ink pixels)");
        Click("row_coins_550/btn_buy");
        game.StepUntil(() => game.LuaValue<long>("require('wallet').coins()") == 550, 60 * 10, "the coins bought");
        sounds.Mark("coins", CoinPitch);
        game.StepUntil(() => game.LuaValue<string>("require('screen_shop').state().shown") == "550", 60 * 5, "the balance at 550");
        Settle(game, () => Scale(world, "ShopScreen/account/balance/wallet/txt_coins"), "the balance at rest");
        PngPixels bought = ui.Screenshot(temp["bought.png"]);
        int digits = bought.Count(balance.x, balance.y, balance.w, balance.h, IsInk);
        Assert.True(digits > 2 * zero, $"the balance's three digits ({digits} ink pixels) against one ({zero})");
        Step("shop", clock);

        // The painting screen: a blue stroke across the canvas, kept as the avatar the title then shows.
        Click("btn_back");
        WaitForTitle(game, 4);
        Click("btn_paint");
        WaitForFadeIn(game, "PaintScreen");
        Click("btn_color_5");
        Vector2 board = ui.CentreOf("board");
        ui.Drag(Enumerable.Range(0, 25).Select(i => board + new Vector2(-180 + (i * 15), 0)).ToArray());
        PngPixels painted = ui.Screenshot(temp["painted.png"]);
        int stroke = painted.Count(80, Height - (int)board.Y - 15, 380, 30, IsPaintBlue);
        Assert.True(stroke > 2000, $"{stroke} blue pixels along the stroke");
        Click("btn_avatar");
        game.StepUntilLogged("paint: avatar saved", 60 * 3);
        Click("PaintScreen/btn_back");
        WaitForTitle(game, 5);
        PngPixels avatar = ui.Screenshot(temp["title-avatar.png"]);
        int avatarBlue = avatar.Count(s_TitleAvatar.X, s_TitleAvatar.Y, s_TitleAvatar.Size, s_TitleAvatar.Size, IsPaintBlue);
        Assert.True(avatarBlue > 40, $"{avatarBlue} blue pixels in the title's avatar");
        Step("paint", clock);

        // Chinese and back: the play button's label is other glyphs, then the English ones again.
        (int X, int Y, int W, int H) label = ((int)play.X - 70, Height - (int)play.Y - 28, 140, 56);
        Click("btn_language");
        game.StepUntil(() => Label(world, "btn_play") == "开始", 60, "the Chinese label");
        Settle(game, () => Scale(world, "btn_language"), "the language button at rest");
        PngPixels chinese = ui.Screenshot(temp["chinese.png"]);
        Assert.True(chinese.Count(label.X, label.Y, label.W, label.H, IsLabelInk) > 400, "no Chinese glyphs on the play button");
        int changed = Differing(avatar, chinese, label);
        Assert.True(changed > 300, $"the Chinese label differs from the English one in {changed} pixels");
        Click("btn_language");
        game.StepUntil(() => Label(world, "btn_play") == "Play", 60, "the English label");
        Settle(game, () => Scale(world, "btn_language"), "the language button at rest");
        PngPixels english = ui.Screenshot(temp["english.png"]);
        int left = Differing(avatar, english, label);
        Assert.True(left < changed / 10, $"back in English the label differs from the first English one in {left} pixels");
        Step("language", clock);

        // The sounds of the actions: each click's tone, each catch's, the coins'. A busy sound server may drop
        // one now and then; most of each kind are heard, well above the music of the second before.
        IReadOnlyList<SoundMarks.Heard> heard = sounds.Measure();
        foreach (SoundMarks.Heard h in heard)
        {
            m_Output.WriteLine(h.ToString());
        }

        AssertHeard(heard, "click", minimum: 12);
        AssertHeard(heard, "catch", minimum: 5);
        AssertHeard(heard, "coins", minimum: 1);
        Assert.Empty(game.Errors());
        m_Output.WriteLine($"the tour took {clock.Elapsed.TotalSeconds:0.0} s");
    }

    private void Step(string name, Stopwatch clock) => m_Output.WriteLine($"{name} done at {clock.Elapsed.TotalSeconds:0.0} s");

    private static void AssertHeard(IReadOnlyList<SoundMarks.Heard> heard, string kind, int minimum)
    {
        SoundMarks.Heard[] marks = heard.Where(h => h.Mark.What.StartsWith(kind, StringComparison.Ordinal)).ToArray();
        Assert.True(marks.Length >= minimum, $"only {marks.Length} {kind} marks");
        SoundMarks.Heard[] loud = marks.Where(h => h.Peak > 0.02 && h.Peak > 4 * h.Before).ToArray();
        Assert.True(loud.Length * 4 >= marks.Length * 3, $"{loud.Length} of {marks.Length} {kind} sounds heard:\n{string.Join('\n', marks)}");
    }

    /// <summary>Music at every tenth of a second of the span: a few dropouts of a busy sound server aside.</summary>
    private static void AssertMusic(PulseRecording recording, int from, int count, string where)
    {
        recording.WaitForCount(from + count, TimeSpan.FromSeconds(10));
        short[] samples = recording.Samples(from, count);
        int window = Rate / 10;
        double[] levels = Enumerable.Range(0, samples.Length / window).Select(i => ToneMeasure.Rms(samples.AsSpan(i * window, window))).ToArray();
        Assert.True(levels.Length >= 10, $"only {levels.Length} tenths recorded under {where}");
        int quiet = levels.Count(l => l < 0.03);
        Assert.True(quiet * 10 <= levels.Length, $"{quiet} of {levels.Length} tenths of a second under {where} without music: {string.Join(' ', levels.Select(l => l.ToString("0.000", CultureInfo.InvariantCulture)))}");
    }

    /// <summary>Waits for the result card to land, shoots it, and checks it is the theme's panel.</summary>
    private static PngPixels ResultCard(StarCatchGame game, GamePointer ui, string path, string outcome)
    {
        game.StepUntil(() => game.LuaValue<string>("require('screen_play').state().resultShown") == outcome, 60 * 3, "the result card");
        Settle(game, () => ui.CentreOf("pnl_result/card").Y, "the result card at rest");
        PngPixels shot = ui.Screenshot(path);
        Vector2 card = ui.CentreOf("pnl_result/card");
        AssertThemed(game, shot.Median((int)card.X - 200, Height - (int)card.Y - 180, 400, 360), "panel", "the result card");
        return shot;
    }

    private static void WaitForTitle(StarCatchGame game, int times)
    {
        game.StepUntil(() => game.Log.Count(LogLevel.Info, "title: logo landed") == times, 60 * 5, "the title again");
        WaitForFadeIn(game, "TitleScreen/buttons");
    }

    /// <summary>Steps until the screen's panel (a path of names) has faded in all the way.</summary>
    private static void WaitForFadeIn(StarCatchGame game, string path) =>
        game.StepUntil(() => Find(game.Session.World, path).SceneObject.GetComponent<CanvasGroup>() is { Alpha: >= 0.999f }, 60 * 5, path + " faded in");

    /// <summary>Steps until the value stays the same for five frames: a tween or a roll has ended.</summary>
    private static void Settle(StarCatchGame game, Func<float> value, string what)
    {
        float last = float.NaN;
        int still = 0;
        game.StepUntil(
            () =>
            {
                float now = value();
                still = Math.Abs(now - last) < 0.01f ? still + 1 : 0;
                last = now;
                return still >= 5;
            },
            60 * 5,
            what);
    }

    private static float Scale(World world, string path) => Find(world, path).LocalScale.X;

    private static Transform Find(World world, string path)
    {
        string[] names = path.Split('/');
        Transform at = (world.FindByName(names[0]) ?? throw new InvalidOperationException("no " + names[0])).Transform;
        foreach (string name in names.Skip(1))
        {
            at = at.Find(name) ?? throw new InvalidOperationException("no " + path);
        }

        return at;
    }

    /// <summary>Where a comet falling through the middle of the sky is drawn, in window pixels (y up).</summary>
    private static Vector2? CometOnScreen(StarCatchGame game)
    {
        object?[] found = game.Lua(
            "local s = require('screen_play').state(); if not s then return nil end; " +
            "for _, o in ipairs(s.objects) do if o.kind == 'comet' and o.y < 3 and o.y > -1 then " +
            "local p = require('world').camera:WorldToScreenPoint(Host.Vector3(o.x, o.y, 0)); return p.X, p.Y end end; return nil");
        return found.Length >= 2 && found[0] is double x && found[1] is double y ? new Vector2((float)x, (float)y) : null;
    }

    /// <summary>The colour most of a level row has, inside its rounded corners.</summary>
    private static Color32 RowColour(PngPixels shot, Vector2 centre) => shot.Median((int)centre.X - 200, Height - (int)centre.Y - 35, 400, 70);

    /// <summary>
    /// Checks the colour is the game's palette entry (the update's, read from the game) under the
    /// panels' light shading, and nearer it than the shipped theme's.
    /// </summary>
    private static void AssertThemed(StarCatchGame game, Color32 seen, string entry, string what)
    {
        Color32 expected = Hex(game.LuaValue<long>($"require('world').palette.{entry}"));
        Color32 shipped = Hex(ShippedPalette()[entry]);
        Assert.True(Distance(seen, expected) < 28 && Distance(seen, expected) < Distance(seen, shipped), $"{what} is {seen}: the theme's {expected}, the shipped theme's {shipped}");
    }

    private static Dictionary<string, long> ShippedPalette() => File.ReadAllLines(Path.Combine(StarCatchSample.Shipped, "bundles", "theme", "palette.txt"))
        .Where(l => !l.StartsWith('#') && l.Contains('='))
        .Select(l => l.Split('='))
        .ToDictionary(p => p[0].Trim(), p => long.Parse(p[1].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture));

    private static Color32 Hex(long rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    private static double Distance(Color32 a, Color32 b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>
    /// The mean distance of a strip of the title's left edge (where only the sky is drawn) from the
    /// update's sky picture and from the shipped one, each stretched over the window.
    /// </summary>
    private static (double Dusk, double Day) SkyDistance(PngPixels shot)
    {
        PngPixels dusk = PngPixels.Load(Path.Combine(StarCatchSample.HotUpdate, "bundles", "theme", "bg.png"));
        PngPixels day = PngPixels.Load(Path.Combine(StarCatchSample.Shipped, "bundles", "theme", "bg.png"));
        double toDusk = 0, toDay = 0;
        int count = 0;
        for (int y = 350; y < 620; y += 5)
        {
            for (int x = 4; x < 30; x += 3)
            {
                Color32 seen = shot[x, y];
                toDusk += Distance(seen, dusk[x * dusk.Width / Width, y * dusk.Height / Height]);
                toDay += Distance(seen, day[x * day.Width / Width, y * day.Height / Height]);
                count++;
            }
        }

        return (toDusk / count, toDay / count);
    }

    private static int Differing(PngPixels a, PngPixels b, (int X, int Y, int W, int H) box)
    {
        int count = 0;
        for (int y = box.Y; y < box.Y + box.H; y++)
        {
            for (int x = box.X; x < box.X + box.W; x++)
            {
                if (Distance(a[x, y], b[x, y]) > 60)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static string? Label(World world, string button) =>
        world.FindByName(button)?.Transform.Find("txt_label")?.SceneObject.GetComponent<CUIText>()?.Content;

    // The shop's balance label, in screenshot pixels.
    private static (int X, int Y, int W, int H) BalanceBox(GamePointer ui)
    {
        Vector2 c = ui.CentreOf("ShopScreen/account/balance/wallet/txt_coins");
        return ((int)c.X - 60, Height - (int)c.Y - 22, 120, 44);
    }

    // Under the result card's shade too: red well above green and blue.
    private static bool IsHeartRed(Color32 c) => c.R > 110 && c.R > 2 * c.G && c.R * 5 > c.B * 8;

    // The balance's dark ink.
    private static bool IsInk(Color32 c) => c.R < 110 && c.G < 120 && c.B < 150;

    // The labels' dark ink on the buttons (the dusk theme's 2E1F47 too).
    private static bool IsLabelInk(Color32 c) => c.R < 90 && c.G < 100 && c.B < 130;

    // The painting's blue (1E88E5), soft at the brush's edge.
    private static bool IsPaintBlue(Color32 c) => c.B > 170 && c.R < 120 && c.B > c.G + 40;

    // The comet's blue star and pale tail, against the dusk sky's purples.
    private static bool IsCometBlue(Color32 c) => c.B > 200 && c.G > 110 && c.R < 190 && c.B > c.R + 40;
}
