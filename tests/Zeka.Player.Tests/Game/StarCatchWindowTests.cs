using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.UI;
using Zeka.Player.Tests.Support;
using Zeka.Player.Tests.UI;

namespace Zeka.Player.Tests.Game;

/// <summary>
/// The default game in its window, as shipped, played with the real mouse through xdotool: from the
/// title to a level, dragged to a win; then through the hidden debug menu to a late level, lost under
/// the rocks. (The hot update is the end-to-end and headless tests' part.)
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StarCatchWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly DisplayFixture m_Display;

    public StarCatchWindowTests(DisplayFixture display)
    {
        m_Display = display;
    }

    [WindowFact]
    public void ThePlayerGoesFromTheTitleToALevelWinsItAndLosesALateOne()
    {
        using var temp = new TempFolder();
        using StarCatchGame game = StarCatchGame.Boot(StarCatchGame.Offline(temp["data"], Width, Height));
        long count = game.LuaValue<long>("require('levels').count");
        var ui = new GamePointer(game, m_Display.Display);
        World world = game.Session.World;

        // The title: the logo's star in the upper half, the play button below it in the theme's colour.
        game.Steps(30);
        PngPixels title = ui.Screenshot(temp["title.png"]);
        Assert.True(title.Count(0, 120, Width, 300, IsStarYellow) > 2000, "no logo star on the title");
        Vector2 play = ui.CentreOf("btn_play");
        Color32 face = title[(int)play.X - 100, Height - (int)play.Y];
        Assert.True(IsThemeButton(face), $"play button {face}");

        // The language button switches the labels to Chinese and back.
        ui.Click(ui.CentreOf("btn_language"));
        game.StepUntil(() => Label(world, "btn_play") == "开始", 60, "the Chinese label");
        PngPixels chinese = ui.Screenshot(temp["chinese.png"]);
        Assert.True(chinese.Count((int)play.X - 60, Height - (int)play.Y - 25, 120, 50, IsInk) > 400, "no Chinese glyphs on the play button");
        ui.Click(ui.CentreOf("btn_language"));
        game.StepUntil(() => Label(world, "btn_play") == "Play", 60, "the English label");

        // The level list opens on the last level reached, the first; its first row starts level 1.
        ui.Click(play);
        game.StepUntilLogged("levels: rolled to 1", 120);
        game.Steps(20);
        PngPixels list = ui.Screenshot(temp["levels.png"]);
        // The first row, open and light, at the top of the list; locked rows with their padlocks below it.
        Assert.True(list.Count(70, 180, 400, 70, c => c.R > 220 && c.G > 210 && c.B > 190) > 15000, "no open first row");
        Assert.True(list.Count(405, 270, 60, 560, IsStarYellow) > 2000, "no padlocks on the later rows");
        ui.Click(ui.RowCentre(0));
        game.StepUntil(() => game.LuaValue<bool>("require('screen_play').state().running == true"), 60 * 5, "level 1 to start");
        PngPixels playing = ui.Screenshot(temp["play.png"]);
        Assert.True(playing.Count(0, 0, Width, 160, c => IsStarYellow(c)) > 200, "no score panel star in the HUD");

        ui.PlayWithTheMouse(untilLogged: "play: level 1 won", seconds: 60);
        game.StepUntil(() => game.LuaValue<string>("require('screen_play').state().resultShown") == "won", 120, "the result card");
        game.Steps(40);
        PngPixels won = ui.Screenshot(temp["won.png"]);
        Assert.True(won.Count(120, 300, 300, 360, c => c.R > 200 && c.G > 200 && c.B > 200) > 40000, "no result card");
        Assert.True(won.Count(340, 20, 180, 70, IsHeartRed) > 1500, "the hearts are not all there");
        Assert.Equal(2L, game.LuaValue<long>("require('save').data.reached"));

        // Back on the title, a long press on the version line opens the debug menu; it unlocks every level.
        ui.Click(ui.CentreOf("btn_levels"));
        game.StepUntilLogged("screen: levels", 60);
        ui.Click(ui.CentreOf("btn_back"));
        game.StepUntil(() => game.Log.Count(Zeka.Engine.Platform.LogLevel.Info, "title: logo landed") == 2, 60 * 3, "the title again");
        game.Steps(30);
        ui.LongPress(ui.CentreOf("btn_version"));
        game.StepUntilLogged("debug menu: open", 30);
        ui.Click(ui.CentreOf("btn_unlock"));
        game.StepUntil(() => game.LuaValue<long>("require('save').data.reached") == count, 30, "every level unlocked");
        ui.Click(ui.CentreOf("btn_close"));
        game.Steps(10);
        ui.Screenshot(temp["closed.png"]);

        // The list rolls towards the last level; its lowest row shown is a late level with many rocks,
        // and the bot walks under them until the third one.
        ui.Click(ui.CentreOf("btn_play"));
        game.StepUntilLogged($"levels: rolled to {count}", 120);
        game.Steps(20);
        int late = ui.LastRow();
        Assert.InRange(late, count - 10, count - 1);
        ui.Click(ui.RowCentre(late));
        game.StepUntil(() => game.LuaValue<bool>("require('screen_play').state().running == true"), 60 * 5, "the late level to start");
        ui.PlayWithTheMouse(untilLogged: $"play: level {late + 1} lost (rocks)", seconds: 60, lose: true);
        game.StepUntil(() => game.LuaValue<string>("require('screen_play').state().resultShown") == "lost", 120, "the result card");
        game.Steps(40);
        PngPixels lost = ui.Screenshot(temp["lost.png"]);
        Assert.True(lost.Count(120, 300, 300, 360, c => c.R > 200 && c.G > 190 && c.B > 200) > 40000, "no result card");
        Assert.True(lost.Count(340, 20, 180, 70, IsHeartRed) < 50, "a heart is left after the third rock");
        Assert.Empty(game.Errors(offline: true));
    }

    private static string? Label(World world, string button) =>
        world.FindByName(button)?.Transform.Find("txt_label")?.SceneObject.GetComponent<CUIText>()?.Content;

    // Under the result card's shade too: red well above green and blue.
    private static bool IsHeartRed(Color32 c) => c.R > 110 && c.R > 2 * c.G && c.R * 5 > c.B * 8;

    // The labels' dark blue on the buttons.
    private static bool IsInk(Color32 c) => c.R < 90 && c.G < 100 && c.B < 130;

    private static bool IsStarYellow(Color32 c) => c.R > 220 && c.G > 160 && c.B < 120;

    // Day (FFE08A) or dusk (F7B267), times the press scale's shading: warm and bright.
    private static bool IsThemeButton(Color32 c) => c.R > 200 && c.G > 140 && c.B < 160;
}
