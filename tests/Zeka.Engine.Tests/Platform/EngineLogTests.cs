/*
 * Checks how EngineLog entries reach the sinks of the current world. One test compares the exact
 * lines of a log file, with time, frame number and level filter. The other shows that error
 * watchers receive each repeat of an error which the log writes once. Each test builds its own
 * World around a LogSinkSet and makes it current before logging.
 */
using Microsoft.Extensions.Time.Testing;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Platform;

public sealed class EngineLogTests
{
    [Fact]
    public void AFileLineCarriesTheWorldsTimeAndFrameAndItsLevelFiltersEntries()
    {
        using var temp = new TempFolder();
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 7, 35, 20, 123, TimeSpan.Zero));
        // The expected lines hold local time, so the zone is fixed to make them the same on any
        // machine.
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        var file = new FileLogSink(temp["run.log"]);
        var world = new World(new LogSinkSet(file));
        world.Time.RealTime = clock;
        World.Current = world;
        // The sink is closed at the end of this block, before the file is read back.
        using (file)
        {
            EngineLog.Info("before the first frame");
            // Three steps take the frame number from #0 to #3. The fake clock is never advanced,
            // so the time stays the same.
            for (int i = 0; i < 3; i++)
            {
                world.Step(1f / 60);
            }

            EngineLog.Debug("off by default");
            // The line break comes out as " | ", which keeps one entry on one line of the file.
            EngineLog.Warning("two\nlines");
            world.LogSinks.MinimumLevel = LogLevel.Error;
            EngineLog.Warning("filtered out");
            world.LogSinks.MinimumLevel = LogLevel.Debug;
            EngineLog.Debug("asked for");
        }

        Assert.Equal(
            [
                "2026-12-24 07:35:20.123 #0 INFO before the first frame",
                "2026-12-24 07:35:20.123 #3 WARN two | lines",
                "2026-12-24 07:35:20.123 #3 DEBUG asked for",
            ],
            File.ReadAllLines(temp["run.log"]));
    }

    [Fact]
    public void EveryRepeatOfAnErrorIsReportedWhileTheLogWritesItOnce()
    {
        var log = new MemoryLogSink();
        var world = new World(new LogSinkSet(log));
        World.Current = world;
        var reports = new List<ErrorReport>();
        world.Errors.Watch(reports.Add);
        var repeated = new RepeatedErrorLog();
        var source = new object();

        for (int i = 0; i < 5; i++)
        {
            // The five reports share source, context and message and span only 4/60 of a second,
            // so they count as repeats of one error.
            repeated.Report(source, "Update of X failed", new InvalidOperationException("boom"), now: i / 60.0);
        }

        EngineLog.Exception(new ArgumentException("other"), "Drawing failed");

        Assert.Equal(1, log.Count(LogLevel.Error, "boom"));
        // Five repeats plus the one separate exception below them make 6, although "boom" is
        // logged once.
        Assert.Equal(6, reports.Count);
        Assert.All(reports.Take(5), r => Assert.Equal("Update of X failed", r.Context));
        Assert.Equal("Drawing failed", reports[5].Context);
    }
}
