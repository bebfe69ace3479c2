/*
 * Checks how PlayerOptionsParser turns a command line into PlayerOptions, without starting the
 * player. One table of faulty command lines expects a PlayerOptionsException with a telling
 * message, while the other tests read back the properties of a successful parse. Between them they
 * pin down the defaults, both ways of giving a value, the conversion of names and paths, and the
 * precedence of the help flags.
 */
using Zeka.Player.Options;

namespace Zeka.Player.Tests.Options;

public sealed class PlayerOptionsParserTests
{
    /// <summary>
    /// In each row the first string only labels the case in the test run, the second is the
    /// fragment to find in the message, and the rest becomes args. The row labelled "--frames 0"
    /// thus parses the two arguments --frames and 0 and looks for "at least 1". The --dev conflict
    /// with --params-url is given with --dev last, the others with --dev first, so the check cannot
    /// rely on one order of options.
    /// </summary>
    [Theory]
    [InlineData("--frames", "needs a value", "--frames")]
    [InlineData("--frames 0", "at least 1", "--frames", "0")]
    [InlineData("--frames -3", "at least 1", "--frames", "-3")]
    [InlineData("--frames ten", "whole number", "--frames", "ten")]
    [InlineData("--frames 1.5", "whole number", "--frames=1.5")]
    [InlineData("--width 8", "from 16 to 16384", "--width", "8")]
    [InlineData("--height 99999", "from 16 to 16384", "--height", "99999")]
    [InlineData("--platform", "one of editor, android, iphone", "--platform", "windows")]
    [InlineData("--update-url", "http:// or https://", "--update-url", "ftp://host/file")]
    [InlineData("--params-url", "http:// or https://", "--params-url", "not a url")]
    [InlineData("--params-url query", "without a query", "--params-url", "https://p.example/getUrl?code=1")]
    [InlineData("--game-server-url", "http:// or https://", "--game-server-url", "/relative/path")]
    [InlineData("--game-server-max-reply 0", "at least 1", "--game-server-max-reply", "0")]
    [InlineData("--game-server-max-reply 32MB", "whole number", "--game-server-max-reply", "32MB")]
    [InlineData("--script-key short", "exactly 8", "--script-key", "short")]
    [InlineData("--script-key non-ASCII", "exactly 8", "--script-key", "MaLoPeQü")]
    [InlineData("--screenshot", "must end in .png", "--screenshot", "frame.bmp")]
    [InlineData("--screenshot headless", "cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--app-version", "non-empty", "--app-version", " ")]
    [InlineData("--device-model", "control characters", "--device-model", "a\tb")]
    [InlineData("unknown", "Unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("positional", "Unexpected argument 'play'", "play")]
    [InlineData("twice", "more than once", "--frames", "1", "--frames", "2")]
    [InlineData("flag value", "takes no value", "--headless=yes")]
    [InlineData("empty data dir", "needs a path", "--data-dir", "")]
    [InlineData("dev with update", "cannot be used with --update-url", "--dev", "game", "--update-url", "http://127.0.0.1:9/u")]
    [InlineData("dev with params", "cannot be used with --params-url", "--params-url", "http://127.0.0.1:9/p", "--dev", "game")]
    [InlineData("dev with game server", "cannot be used with --game-server-url", "--dev", "game", "--game-server-url", "http://127.0.0.1:9")]
    [InlineData("dev with scene", "cannot be used with --scene", "--dev", "game", "--scene", "a.json")]
    [InlineData("dev without folder", "needs a value", "--dev")]
    [InlineData("--log-level", "one of debug, info, warning, error", "--log-level", "verbose")]
    [InlineData("--exit-on-error value", "takes no value", "--exit-on-error=1")]
    public void BadCommandLinesAreRejectedWithAClearMessage(string _, string expected, params string[] args)
    {
        var ex = Assert.Throws<PlayerOptionsException>(() => PlayerOptionsParser.Parse(args));
        // Only a fragment is compared, so the rest of a message may be reworded, but the fragment
        // must keep its exact letter case.
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheScriptKeyNeverAppearsInAnError()
    {
        // This key has ten characters, so the exactly-8 rule rejects it. The message must explain
        // that without echoing the value, unlike the one for an unknown option, which quotes its
        // argument.
        var ex = Assert.Throws<PlayerOptionsException>(() => PlayerOptionsParser.Parse(["--script-key", "SecretKey9"]));
        Assert.DoesNotContain("SecretKey9", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        PlayerOptions o = PlayerOptionsParser.Parse([]);
        Assert.False(o.Headless);
        // Null stands for "no limit given" and cannot be confused with a number, since the parser
        // refuses values below 1.
        Assert.Null(o.Frames);
        Assert.Equal(("editor", 7), (o.PlatformName, o.PlatformId));
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Equal("MaLoPeQu", o.ScriptKey);
        Assert.Null(o.DataDir);
        Assert.Null(o.UpdateUrl);
        Assert.Null(o.GameServerMaxReply);
        Assert.Equal(Engine.Platform.LogLevel.Info, o.LogLevel);
        Assert.False(o.Errors.ExitOnError);
        // The overlay follows the build unless a development run turns it on.
        Assert.Equal(PlayerBuild.IsDebug, o.Errors.OverlayShown);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // Values are given both as the next argument and after an equals sign, so both forms must
        // keep working side by side.
        PlayerOptions o = PlayerOptionsParser.Parse(
        [
            "--headless", "--frames=120", "--data-dir", "data", "--platform", "Android", "--app-version", "2.3.4",
            "--width", "720", "--height=1280", "--device-model", "iPad7,5", "--log", "run.log",
            "--update-url", "https://updates.example/zeka/update_control.txt", "--params-url", "http://127.0.0.1:8080/p",
            "--game-server-url", "https://game.example", "--game-server-max-reply", "1048576", "--script-key", "AbCdEfGh",
            "--log-level", "Warning", "--exit-on-error",
        ]);

        // The option was written "Warning" and the error text lists "warning", so the letter case
        // of a level does not matter.
        Assert.Equal(Engine.Platform.LogLevel.Warning, o.LogLevel);
        Assert.True(o.Errors.ExitOnError);

        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        // A relative path comes back absolute, resolved against the current directory of the
        // process.
        Assert.Equal(Path.GetFullPath("data"), o.DataDir);
        // "Android" is stored in lower case, together with its number 11.
        Assert.Equal(("android", 11), (o.PlatformName, o.PlatformId));
        Assert.Equal("2.3.4", o.AppVersion);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal("iPad7,5", o.DeviceModel);
        Assert.Equal(Path.GetFullPath("run.log"), o.LogFile);
        Assert.Equal("https://updates.example/zeka/update_control.txt", o.UpdateUrl);
        Assert.Equal("http://127.0.0.1:8080/p", o.ParamsUrl);
        Assert.Equal("https://game.example", o.GameServerUrl);
        // The limit is a plain number: 1048576 is read, while 32MB is refused in the table above.
        Assert.Equal(1048576, o.GameServerMaxReply);
        Assert.Equal("AbCdEfGh", o.ScriptKey);
        Assert.Equal(8, PlayerOptionsParser.Parse(["--platform", "iphone"]).PlatformId);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpWinsOverEverythingElse(string flag)
    {
        // The flag stands after a valid option, so the parser must notice it beyond the first
        // position.
        Assert.True(PlayerOptionsParser.Parse(["--frames", "3", flag]).ShowHelp);
    }
}
