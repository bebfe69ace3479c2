/*
 * Runs the player without a window, or without a display to open one on, and checks what can be
 * seen from outside. Some tests call PlayerApp.Run with a whole command line and then read the
 * exit code, the log file, the output writers and the static state it leaves behind. Others start
 * a PlayerSession and step it by hand, so that they can change the world between frames and look
 * at the result.
 */
using System.Diagnostics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Player.Startup;

namespace Zeka.Player.Tests.Startup;

public sealed class HeadlessRunTests
{
    [Fact]
    public void HeadlessRunStepsTheFramesWithFixedTimeAndWritesTheLog()
    {
        using var temp = new TempFolder();
        string log = temp["logs/player.log"];
        string data = temp["persistent"];
        var watch = Stopwatch.StartNew();

        int code = PlayerApp.Run(
            ["--headless", "--frames", "120", "--log", log, "--data-dir", data, "--platform", "android", "--app-version", "3.1.0",
                "--device-model", "Pixel 8", "--width", "720", "--height", "1280",
                "--update-url", "http://127.0.0.1:9/update_control.txt",
                // No android package here, so the boot's game could not start: the placeholder runs instead.
                "--scene", PlayerSession.PlaceholderScenePath],
            TextWriter.Null,
            TextWriter.Null);

        Assert.Equal(PlayerApp.ExitOk, code);
        // The 120 frames stand for two seconds of game time; the generous limit on real time,
        // start-up included, catches a run that hangs or crawls.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"took {watch.Elapsed}");

        World world = World.Current;
        Assert.Equal(120, world.Time.FrameCount);
        // Compared to three decimals, because adding up 1/60 in floating point need not give
        // exactly 2.
        Assert.Equal(2.0, world.Time.UnscaledTimeAsDouble, 3); // 120 frames of 1/60 s
        Assert.Equal("3.1.0", world.App.Version);
        Assert.Equal(ApplicationInfo.PlatformAndroid, world.App.PlatformId);
        Assert.Equal("Pixel 8", world.App.DeviceModel);
        Assert.Equal(data, world.App.PersistentPath);
        // The folder did not exist before the run, so the player must have created it.
        Assert.True(Directory.Exists(data));
        Assert.Equal((720, 1280), (world.Screen.Width, world.Screen.Height));

        // The raw lines keep the stamp with the frame number, while LogFile.Entries gives them
        // without it, starting at the level.
        string[] stamped = File.ReadAllLines(log);
        string[] lines = LogFile.Entries(log);
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Matches("^(INFO|WARN|ERROR) ", l));
        // The stamp's frame is the one the line was written in: the last after the 120th.
        Assert.Equal(0, LogFile.Frame(stamped[0]));
        Assert.Equal(120, LogFile.Frame(stamped[^1]));
        Assert.Contains(lines, l => l.StartsWith("INFO ", StringComparison.Ordinal) && l.Contains("android (platform 11)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l == "INFO Zeka player stopped after 120 frames");
        // The file sink must be detached when the run ends, or later tests would go on logging to
        // this file.
        Assert.DoesNotContain(EngineLog.Sinks, s => s is FileLogSink);

        Assert.Equal("http://127.0.0.1:9/update_control.txt", CAppConst.UPDATE_URL);
        // No game-server address given: the default run's loopback game server.
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/game$", CDeploymentSettings.Current.GameServerUrl);
        Assert.Contains(lines, l => l.Contains("update http://127.0.0.1:9/update_control.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void ErrorsDuringTheLoopAreLoggedAndTheLoopGoesOn()
    {
        using var temp = new TempFolder();
        var options = new Zeka.Player.Options.PlayerOptions { Headless = true, DataDir = temp["d"] };
        using var capture = new LogCapture();
        MemoryLogSink sink = capture.Sink;
        using PlayerSession session = PlayerSession.Start(options);
        // This component throws in its Update, so each of the five steps below meets the same
        // exception.
        new SceneObject("faulty", session.World, null).AddComponent<Faulty>();
        for (int i = 0; i < 5; i++)
        {
            session.Step();
        }

        // All five frames count although each one had an error, so an exception in a behaviour
        // does not end the loop.
        Assert.Equal(5, session.FramesRun);
        // Logged once; the repeats are counted once a second of game time.
        Assert.Equal(1, sink.Count(LogLevel.Error, "boom"));
    }

    [Fact]
    public void TheScreenSleepSettingReachesTheWindowAfterTheFrameAndABadOneIsIgnored()
    {
        using var temp = new TempFolder();
        var options = new Zeka.Player.Options.PlayerOptions { Headless = true, DataDir = temp["d"] };
        using var capture = new LogCapture();
        using PlayerSession session = PlayerSession.Start(options);
        Assert.Equal(SleepTimeout.SystemSetting, session.Window.SleepTimeout);

        // Setting the world's value is not enough: the window takes it over during the next step.
        session.World.Screen.SleepTimeout = SleepTimeout.NeverSleep;
        session.Step();
        Assert.Equal(SleepTimeout.NeverSleep, session.Window.SleepTimeout);

        // Of these three values only 30 is valid. It must replace NeverSleep, and the int.MinValue
        // that follows must not displace it, so the window ends up with 30.
        session.World.Screen.SleepTimeout = -7;
        session.World.Screen.SleepTimeout = 30;
        session.World.Screen.SleepTimeout = int.MinValue;
        session.Step();
        Assert.Equal(30, session.Window.SleepTimeout);
    }

    [Fact]
    public void WithoutADisplayTheWindowedPlayerExplainsAndExitsWithOne()
    {
        // Both variables belong to the whole process, so they are kept here and restored in the
        // finally block, even when an assertion fails.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        using var temp = new TempFolder();
        string log = temp["p.log"];
        try
        {
            // Either variable could lead the player to a display, so both are removed.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            int code = PlayerApp.Run(["--frames", "1", "--log", log, "--data-dir", temp["d"]], TextWriter.Null, TextWriter.Null);
            Assert.Equal(PlayerApp.ExitFailed, code);
            // The message must also name --headless, which tells the user how to run without a
            // display.
            Assert.Contains(LogFile.Entries(log), l => l.StartsWith("ERROR No display", StringComparison.Ordinal) && l.Contains("--headless", StringComparison.Ordinal));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    /// <summary>
    /// Bad options are reported on the error writer and help goes to the normal output, so each
    /// case reads the writer it expects to be filled.
    /// </summary>
    [Theory]
    [InlineData(PlayerApp.ExitBadOptions, "--frames", "none")]
    [InlineData(PlayerApp.ExitOk, "--help")]
    public void OptionsAndHelpAnswerBeforeAnythingStarts(int expected, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(expected, PlayerApp.Run(args, output, error));
        if (expected == PlayerApp.ExitOk)
        {
            Assert.Contains("--screenshot FILE", output.ToString(), StringComparison.Ordinal);
        }
        else
        {
            Assert.Contains("--frames needs a whole number", error.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AnUnwritableLogFileIsAClearFailure()
    {
        using var temp = new TempFolder();
        // A plain file now has the name that the log path below uses as a folder, so the log's
        // folder cannot be created on any system.
        File.WriteAllText(temp["file"], "x");
        var error = new StringWriter();
        int code = PlayerApp.Run(["--headless", "--frames", "1", "--log", temp["file/under/a/file.log"]], TextWriter.Null, error);
        Assert.Equal(PlayerApp.ExitFailed, code);
        // The log itself is unusable here, so the error writer is the only place left for the
        // message.
        Assert.Contains("cannot write the log file", error.ToString(), StringComparison.Ordinal);
    }

    private sealed class Faulty : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
