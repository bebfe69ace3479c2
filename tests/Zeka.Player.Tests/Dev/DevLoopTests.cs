/*
 * Plays a game from its source folder without a window, changes files there during the run and
 * checks the log and the labels in the scene. The first-run and refusal tests go through
 * PlayerApp.Run and look at its exit code. The editing tests hold a session and step it with
 * DevGame.StepUntil until the log or the scene shows the result. The Lua manager and the settings
 * are shared by the whole process, so Dispose resets them after each test.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Player.Dev;
using Zeka.Player.Options;
using Zeka.Player.Startup;

namespace Zeka.Player.Tests.Dev;

/// <summary>Headless runs of a game played from its folder (--dev), edited while it runs.</summary>
public sealed class DevLoopTests : IDisposable
{
    private readonly DevGame m_Game = new();
    private readonly LogCapture m_Capture = new();

    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        CAppConst.ResetSettings();
        m_Capture.Dispose();
        m_Game.Dispose();
    }

    private MemoryLogSink Log => m_Capture.Sink;

    private PlayerSession Start() =>
        PlayerSession.Start(new PlayerOptions { Headless = true, DevGameFolder = m_Game.Source, DataDir = m_Game.DataDir });

    /// <summary>
    /// A missing object throws here, a missing Text at the caller's use of the result.
    /// </summary>
    private static Text Label(string name) => SceneObject.FindByName(name)!.GetComponent<Text>()!;

    [Fact]
    public void ANewGamePlaysFromItsFolderWithoutExtractionOrUpdateCheck()
    {
        int code = PlayerApp.Run(["--headless", "--frames", "60", "--dev", m_Game.Source, "--data-dir", m_Game.DataDir], TextWriter.Null, TextWriter.Null);

        Assert.Equal(PlayerApp.ExitOk, code);
        Assert.True(Log.Contains(LogLevel.Info, "title: My Game"), string.Join("\n", Log.Entries.Select(e => e.Message)));
        Assert.True(Log.Contains(LogLevel.Info, "title: Start shown"));
        Assert.Empty(m_Capture.Errors);
        Assert.Equal("dev: " + m_Game.Source, Label(DevLoop.LabelObjectName).Content);

        // The data and the bundle were built into the run's own data root; the boot's data root was never made.
        Assert.True(File.Exists(Path.Combine(m_Game.DataDir, "dev", "zeka", "sound_click")));
        Assert.False(Directory.Exists(Path.Combine(m_Game.DataDir, "zeka")));
        // The absence of a lua directory here shows that the scripts were not copied out of the
        // source folder.
        Assert.False(Directory.Exists(Path.Combine(m_Game.DataDir, "dev", "zeka", "lua")));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("update_control", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(PlayerApp.ExitFailed, "lua/luaMain.lua is missing", "not-a-game")]
    [InlineData(PlayerApp.ExitFailed, "game folder not found", "missing")]
    [InlineData(PlayerApp.ExitBadOptions, "cannot be used with --update-url", "src", "--update-url", "http://127.0.0.1:9/u")]
    [InlineData(PlayerApp.ExitBadOptions, "--data-dir lies inside the --dev game folder", "src", "--data-dir", "INSIDE")]
    public void AFolderThatIsNoGameOrADeploymentsAddressIsRefused(int expectedCode, string expected, string folder, params string[] more)
    {
        Directory.CreateDirectory(m_Game["not-a-game"]);
        // Only "src" stands for the real game; not-a-game exists but is empty, and missing is
        // never created.
        string path = folder == "src" ? m_Game.Source : m_Game[folder];
        // The default data folder is left out when the case brings its own, so the option is not
        // given twice.
        string[] dataDir = more.Contains("--data-dir") ? [] : ["--data-dir", m_Game.DataDir];
        // INSIDE is swapped here because inline test data must be constant, while the temporary
        // folder is known only at run time.
        more = more.Select(a => a == "INSIDE" ? Path.Combine(m_Game.Source, "saves") : a).ToArray();
        var error = new StringWriter();

        int code = PlayerApp.Run(["--headless", "--frames", "5", "--dev", path, .. dataDir, .. more], TextWriter.Null, error);

        Assert.Equal(expectedCode, code);
        // The refusal may be reported on the error writer or in the log, so both are searched.
        Assert.Contains(expected, error + string.Join("\n", Log.Entries.Select(e => e.Message)), StringComparison.Ordinal);
    }

    [Fact]
    public void AnEditedScriptRunsAgainInTheRunningGameAndABrokenOneIsReportedAndKeptOut()
    {
        using PlayerSession session = Start();
        DevGame.StepUntil(session, Log, () => Log.Contains(LogLevel.Info, "title: My Game"), "the title screen");

        m_Game.SetTitle("My Game", "Edited Title");
        DevGame.StepUntil(session, Log, () => Log.Contains(LogLevel.Info, "reloaded script title"), "the reload");
        Assert.Equal("Edited Title", Label("Title").Content);
        // The screen was not built again: init ran once.
        Assert.Equal(1, Log.Count(LogLevel.Info, "title: My Game"));

        // The quote in the new text ends the Lua string early and leaves an open parenthesis and
        // an unclosed string, Title.TEXT = "Broken" ( ", which cannot compile.
        m_Game.SetTitle("Edited Title", "Broken\" ( ");
        DevGame.StepUntil(session, Log, () => Log.Contains(LogLevel.Error, "title.lua was not reloaded"), "the syntax error");
        Assert.Contains(m_Capture.Errors, e => e.Message.Contains(Path.Combine(m_Game.Source, DevGame.TitleScript) + ":", StringComparison.Ordinal));
        Assert.Equal("Edited Title", Label("Title").Content);

        // The search text has to repeat the broken text exactly; SetTitle leaves the script as it
        // was when it finds no match.
        m_Game.SetTitle("Broken\" ( ", "Fixed");
        DevGame.StepUntil(session, Log, () => Label("Title").Content == "Fixed", "the fixed script's reload");
    }

    [Fact]
    public void AChangedBundleSourceIsRebuiltAndOpenedAgainAtTheNextFrame()
    {
        // The function loads the object on each call, so a later Read can see the rebuilt bundle
        // even though require caches the module.
        m_Game.Write("lua/words.lua", "return { read = function() return Host.CResourceMgr.Instance:LoadObject('words', 'greeting').Text end }");
        Directory.CreateDirectory(Path.Combine(m_Game.Source, "bundles", "words"));
        m_Game.Write("bundles/words/greeting.txt", "hello");
        using PlayerSession session = Start();
        DevGame.StepUntil(session, Log, () => CMain.Instance?.IsInitFramework ?? false, "the start");
        Assert.Equal("hello", Read());

        m_Game.Write("bundles/words/greeting.txt", "hello again");
        DevGame.StepUntil(session, Log, () => Log.Contains(LogLevel.Info, "reloaded bundle words"), "the bundle's reload");
        Assert.Equal("hello again", Read());
        Assert.Empty(m_Capture.Errors);
    }

    /// <summary>
    /// A result that is not a string becomes null, so the comparison fails instead of a cast.
    /// </summary>
    private static string? Read() => CXLuaMgr.Instance.GetLuaEnv()!.DoString("return require('words').read()")[0] as string;
}
