/*
 * Checks that a stream of file changes with no quiet gap is still handed over by the watcher. Real
 * sleeps let the file events arrive, while a fake clock supplies the watcher's time.
 */
using Microsoft.Extensions.Time.Testing;
using Zeka.Engine.Time;
using Zeka.Player.Dev;

namespace Zeka.Player.Tests.Dev;

public sealed class DevFolderWatcherTests
{
    [Fact]
    public void ChangesThatNeverStopAreTakenOnceTheFirstIsAtMostASecondOld()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp["game/lua"]);
        var clock = new FakeTimeProvider();
        using var watcher = new DevFolderWatcher(temp["game"], clock, new RealWorkTracker());

        // A tool that writes a log every 100 ms: the folder is never quiet for 150 ms.
        string log = Path.Combine(temp["game"], "tool.log");
        bool taken = false;
        IReadOnlyCollection<string> changed = [];
        // Pass i calls TryTake at i × 100 ms of fake time, so the last of the 15 passes comes at
        // 1400 ms.
        for (int i = 0; i < 15 && !taken; i++)
        {
            File.AppendAllText(log, "line\n");
            Thread.Sleep(100);
            taken = watcher.TryTake(out changed);
            clock.Advance(TimeSpan.FromMilliseconds(100));
        }

        Assert.True(taken);
        Assert.Contains("tool.log", changed);
    }
}
