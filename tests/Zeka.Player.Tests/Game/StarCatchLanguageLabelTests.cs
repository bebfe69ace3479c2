using Zeka.Player.Options;

namespace Zeka.Player.Tests.Game;

/// <summary>The default game's language labels, headless, with Lua's collector at work between frames.</summary>
public sealed class StarCatchLanguageLabelTests
{
    [Fact]
    public void LabelsThatNoScriptHoldsStillSwitchLanguageAfterACollection()
    {
        using var temp = new TempFolder();
        using StarCatchGame game = StarCatchGame.Boot(new PlayerOptions { Headless = true, DataDir = temp["data"] });
        // The title keeps no reference to its play button's label; only the language table knows it.
        game.Lua("collectgarbage(); collectgarbage()");

        game.Lua("require('lang').set('zh')");
        Assert.Equal("开始", PlayLabel(game));
        game.Lua("collectgarbage(); require('lang').set('en')");
        Assert.Equal("Play", PlayLabel(game));
        Assert.Empty(game.Errors());
    }

    private static string? PlayLabel(StarCatchGame game) => game.LuaValue<string>(
        "Host.SceneObject.FindByName('btn_play').Transform:Find('txt_label').SceneObject:GetComponent(Host.typeof(Host.CUIText)).Content");
}
