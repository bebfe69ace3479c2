/*
 * Plays the default game without a window and checks it from outside: Lua chunks set the bot and
 * switch screens, log lines tell when something has happened, and Lua expressions read the
 * resulting state. A restart is a second session booted over the data folder of a disposed one, so
 * the progress has to come back from disk. One test boots nothing and compares the sample's
 * folders, and the last plants a bad save before booting.
 */
using Zeka.Player.Options;
using Zeka.Player.Startup;

namespace Zeka.Player.Tests.Game;

/// <summary>The default game played headless by its own bot: frames of 1/60 s, real Lua, real bundles, the real native store.</summary>
public sealed class StarCatchHeadlessTests
{
    [Fact]
    public void TheBotWinsALevelLosesTheNextAndTheProgressIsKeptAcrossARestart()
    {
        using var temp = new TempFolder();
        // A frame limit (never reached here) lets frames run unpaced while nothing real is pending.
        var options = new PlayerOptions { Headless = true, Frames = int.MaxValue, DataDir = temp["data"] };
        using (StarCatchGame game = StarCatchGame.Boot(options))
        {
            // The hot update came with the night pack: 200 meadow levels and 40 more.
            Assert.Equal(240L, game.LuaValue<long>("require('levels').count"));
            Assert.Equal(1L, game.LuaValue<long>("require('save').data.reached"));
            game.Steps(60);
            Assert.True(game.LuaValue<long>("Host.SceneObject.FindByName('fx_sparkles'):GetComponent(Host.typeof(Host.ParticleSystem)).ParticleCount") > 5, "no sparkles on the title");

            // The bot's mode is set before the event that opens the level, so it is in force when
            // the round begins. The wait allows 60 * 40 = 2400 frames, which is 40 s of game time.
            game.Lua("require('screen_play').autopilot = 'win'; local bus = require('bus'); bus.emit(bus.SHOW_SCREEN, 'play', 1)");
            game.StepUntilLogged("play: level 1 won", 60 * 40);
            Assert.Equal(2L, game.LuaValue<long>("require('save').data.reached"));
            // The log line does not prove that the card is up, so the card gets a wait of its own.
            game.StepUntil(() => game.LuaValue<string>("require('screen_play').state().resultShown") == "won", 120, "the result card");

            game.Lua("require('screen_play').autopilot = 'lose'; local bus = require('bus'); bus.emit(bus.SHOW_SCREEN, 'play', 2)");
            game.StepUntilLogged("play: level 2 lost (rocks)", 60 * 60);
            Assert.Equal(0L, game.LuaValue<long>("require('screen_play').state().lives"));
            // The win raised this from 1 to 2; losing level 2 must leave it there.
            Assert.Equal(2L, game.LuaValue<long>("require('save').data.reached"));

            game.Lua("local bus = require('bus'); bus.emit(bus.SHOW_SCREEN, 'levels')");
            game.StepUntilLogged("levels: rolled to 2", 120);
            Assert.Empty(game.Errors());
        }

        using (StarCatchGame again = StarCatchGame.Boot(options))
        {
            Assert.Equal(2L, again.LuaValue<long>("require('save').data.reached"));
            Assert.True(again.Logged("starcatch: progress level 2"), again.LogText());
            Assert.Empty(again.Errors());
        }
    }

    [Fact]
    public void TheUpdateKeepsTheScriptsAndChangesOnlyThePacksTheThemeAndTheLogo()
    {
        // Relative paths with forward slashes in ordinal order, so the lists compare alike on any
        // platform.
        string[] Files(string root) => Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
        // A missing first file counts as different, so files that the update adds pass the check
        // that it repeats nothing.
        bool Same(string a, string b) => File.Exists(a) && File.ReadAllBytes(a).SequenceEqual(File.ReadAllBytes(b));

        // The update's folder holds only what it adds or changes.
        string shipped = StarCatchSample.Shipped;
        string update = StarCatchSample.HotUpdate;
        Assert.Equal(
            ["bundles/pack_night/comet.png", "bundles/pack_night/comet.prefab.json", "bundles/pack_night/pack.txt", "bundles/theme/bg.png", "bundles/theme/palette.txt",
             "bundles/ui_title/logo.png", "data/packs.txt", "version.txt"],
            Files(update));
        Assert.DoesNotContain(Files(update), f => Same(Path.Combine(shipped, f), Path.Combine(update, f)));

        // The player releases the shipped game with the update laid over it.
        string released = SampleDeployment.ReleaseSource;
        Assert.Equal(Files(shipped).Union(Files(update)).Order(StringComparer.Ordinal), Files(released));
        // For a path in both folders the update's copy is the expected one, otherwise the shipped
        // copy.
        Assert.All(Files(released), f => Assert.True(
            Same(Path.Combine(File.Exists(Path.Combine(update, f)) ? update : shipped, f), Path.Combine(released, f)), f));
    }

    /// <summary>
    /// The first save is cut off and must be reported. The second is valid JSON with unsuitable
    /// values, such as the text "7" for a number and 0 for a switch, and its row checks for no
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("{\"reached\":", "save: the saved data is not JSON")]
    [InlineData("{\"reached\":\"7\",\"lang\":\"fr\",\"music\":0,\"best\":[true]}", null)]
    public void ASaveThatIsNotTheGamesStartsWithTheDefaults(string stored, string? warning)
    {
        using var temp = new TempFolder();
        temp.Write("data/desktop-native/gamedata.txt", stored);
        using StarCatchGame game = StarCatchGame.Boot(new PlayerOptions { Headless = true, Frames = int.MaxValue, DataDir = temp["data"] });

        Assert.Equal(1L, game.LuaValue<long>("require('save').data.reached"));
        Assert.Equal("en", game.LuaValue<string>("require('lang').code"));
        // Had the stored 0 been kept, the conversion to bool would give false here.
        Assert.True(game.LuaValue<bool>("require('save').data.music"));
        if (warning is not null)
        {
            Assert.True(game.Logged(warning), game.LogText());
        }

        Assert.Empty(game.Errors());
    }
}
