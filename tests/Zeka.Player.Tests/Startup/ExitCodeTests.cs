/*
 * Packs a small Lua game, plays it through PlayerApp.Run as a command line would, and compares the
 * exit code with the one expected for that script and those options. Each case supplies a luaMain
 * script and extra arguments; the test adds the headless run, the frame limit and a log file.
 * Afterwards the log and the process-wide state left by the run show why the game ended as it did.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;

namespace Zeka.Player.Tests.Startup;

/// <summary>Headless runs of a packed game end with the exit code that says how the game went, as CI reads it.</summary>
public sealed class ExitCodeTests : IDisposable
{
    private const string Clean = """
        luaMain = {}
        function luaMain.init(self) print("game", "started", 1, nil) end
        """;

    private const string FailsInInit = """
        luaMain = {}
        function luaMain.init(self) error("init failed") end
        """;

    /// <summary>
    /// The counter reaches 5 in the fifth onUpdate, and the error is raised on the sixth line of
    /// this script. The test looks for "luaMain.lua:6", so adding or removing a line above it
    /// breaks the assertion.
    /// </summary>
    private const string FailsAtFrame5 = """
        luaMain = {}
        local frames = 0
        function luaMain.init(self) end
        function luaMain.onUpdate(self)
          frames = frames + 1
          if frames == 5 then error("late failure") end
        end
        """;

    /// <summary>
    /// Far above the five frames the late failure needs, so stopping early can be told from running
    /// to the limit.
    /// </summary>
    private const int Frames = 600;

    /// <summary>
    /// xUnit creates the test class anew for each case, so each one gets its own folder and reset
    /// host settings.
    /// </summary>
    private readonly PlayedGame m_Game = new();

    /// <summary>
    /// An error in init fails the run with or without --exit-on-error, whereas a later one changes
    /// the exit code only with that option. "{temp}" marks where the test puts the folder's path,
    /// which is not known when this table is built.
    /// </summary>
    public static TheoryData<string, string, string[], int> Cases => new()
    {
        { "clean", Clean, [], PlayerApp.ExitOk },
        { "clean, --exit-on-error", Clean, ["--exit-on-error"], PlayerApp.ExitOk },
        { "clean, --log-level warning", Clean, ["--log-level", "warning"], PlayerApp.ExitOk },
        { "error in init", FailsInInit, [], PlayerApp.ExitFailed },
        { "error in init, --exit-on-error", FailsInInit, ["--exit-on-error"], PlayerApp.ExitFailed },
        { "later error", FailsAtFrame5, [], PlayerApp.ExitOk },
        { "later error, --exit-on-error", FailsAtFrame5, ["--exit-on-error"], PlayerApp.ExitScriptError },
        { "missing scene", Clean, ["--scene", "{temp}/none.json"], PlayerApp.ExitFailed },
        { "broken scene", Clean, ["--scene", "{temp}/broken.json"], PlayerApp.ExitFailed },
        { "another script key", Clean, ["--script-key", "Zq8#Key1"], PlayerApp.ExitFailed },
    };

    public void Dispose() => m_Game.Dispose();

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheExitCodeSaysHowTheGameWent(string _, string luaMain, string[] extra, int expected)
    {
        // The JSON breaks off in the middle of an object, so the file exists but cannot be parsed,
        // unlike none.json, which is never written.
        m_Game.Temp.Write("broken.json", "{ \"roots\": [ { \"name\": ");
        string[] game = PackedScriptGame.Pack(m_Game.Temp, luaMain);
        string log = m_Game.Temp["player.log"];
        string[] args = [.. game, "--headless", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--log", log,
            .. extra.Select(a => a.Replace("{temp}", m_Game.Temp.Path, StringComparison.Ordinal))];

        int code = PlayerApp.Run(args, TextWriter.Null, TextWriter.Null);

        string[] lines = LogFile.Entries(log);
        // The log lines go into the failure message, because a bare exit code would not tell what
        // went wrong.
        Assert.True(expected == code, $"exit code {code}, expected {expected}; log:\n" + string.Join('\n', lines));
        if (expected == PlayerApp.ExitScriptError)
        {
            // Stopped in the frame of the error, well before the limit.
            Assert.Contains(lines, l => l.StartsWith("ERROR ", StringComparison.Ordinal) && l.Contains("lua/luaMain.lua:6: late failure", StringComparison.Ordinal));
            Assert.True(World.ProcessCurrent.Time.FrameCount < Frames, $"ran {World.ProcessCurrent.Time.FrameCount} frames");
        }

        if (extra.Contains("--script-key"))
        {
            // The key reached the loader (which could not open the scripts packed with the default one), and is never logged.
            Assert.Equal("Zq8#Key1", CAppConst.ENCODE_KEY);
            Assert.DoesNotContain(lines, l => l.Contains("Zq8#Key1", StringComparison.Ordinal));
        }

        if (extra.Contains("--log-level"))
        {
            Assert.DoesNotContain(lines, l => l.StartsWith("INFO ", StringComparison.Ordinal));
            // The run was given the warning level, yet the sinks are back at Info afterwards, so
            // the option does not outlive the run.
            Assert.Equal(LogLevel.Info, World.Current.LogSinks.MinimumLevel);
        }
        else if (luaMain == Clean && expected == PlayerApp.ExitOk)
        {
            // print reaches the log file at information level, its values joined by tabs.
            Assert.Contains("INFO game\tstarted\t1\tnil", lines);
        }
    }
}
