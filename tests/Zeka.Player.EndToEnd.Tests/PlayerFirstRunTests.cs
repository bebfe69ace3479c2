/*
 * Starts the player twice in this process on one persistent folder: the first start must extract
 * the sample and download its update, the second must find nothing new. The helper steps the
 * session until the title line is logged, and the test then judges each run by its log and the
 * files on disk. Player messages and the sample server's request lines arrive in the same memory
 * log.
 */
using System.Diagnostics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Player.Options;
using Zeka.Player.Startup;

namespace Zeka.Player.EndToEnd.Tests;

[Collection(InProcessHostCollection.Name)]
public sealed class PlayerFirstRunTests : IDisposable
{
    private const string HotUpdatedTitle = "screen: title";

    private readonly TempFolder m_Temp = new();
    private readonly MemoryLogSink m_Log = new();

    public PlayerFirstRunTests()
    {
        CAppConst.ResetSettings();
        // A world of the test's own: the sessions it starts log here only, whatever runs beside it.
        World.Current = new World(new LogSinkSet(m_Log));
    }

    public void Dispose()
    {
        CAppConst.ResetSettings();
        m_Temp.Dispose();
    }

    [Fact]
    public void ThePlainPlayerExtractsTheSampleThenHotUpdatesItAndTheNextStartDownloadsNothing()
    {
        RunUntilTheGameShows();

        string dataRoot = Path.Combine(m_Temp["persistent"], "zeka");
        string served = Path.Combine(m_Temp["persistent"], SampleDeployment.UpdateFolderName);
        Assert.Equal("1.0.0.1", File.ReadAllText(Path.Combine(dataRoot, "version.txt")));
        // Compared line by line, so a final line break or a different line ending in the local
        // copy makes no difference.
        Assert.Equal(File.ReadAllText(Path.Combine(served, "files.txt")).Split('\n'), File.ReadAllLines(Path.Combine(dataRoot, "files.txt")));
        foreach (ListedFile file in ListedFile.ReadLocalList(dataRoot))
        {
            file.AssertDescribes(dataRoot);
        }

        // Only what the update changed comes down: the pack list, the new pack's bundle and the theme.
        Assert.Equal(1, m_Log.Count(LogLevel.Info, "GET /data/packs.txt 200"));
        Assert.Equal(1, m_Log.Count(LogLevel.Info, "GET /pack_night 200"));
        Assert.Equal(1, m_Log.Count(LogLevel.Info, "GET /theme 200"));
        // The status code is left out, so even a failed request for an unchanged file would be
        // counted.
        Assert.Equal(0, m_Log.Count(LogLevel.Info, "GET /lua/luaMain.lua"));
        Assert.Equal(0, m_Log.Count(LogLevel.Info, "GET /hero"));

        // Without this, the first run's title line would end the second run's loop before a single
        // step, and the request counts would add up.
        m_Log.Clear();
        RunUntilTheGameShows();

        // The second start still asks for the control file, but must not go on to fetch the file
        // list.
        Assert.Equal(1, m_Log.Count(LogLevel.Info, "GET /update_control.txt 200"));
        Assert.Equal(0, m_Log.Count(LogLevel.Info, "GET /files.txt"));
    }

    /// <summary>Runs a headless player with the default deployment until the hot-updated game has opened its title.</summary>
    private void RunUntilTheGameShows()
    {
        PlayerOptions options = PlayerOptionsParser.Parse(["--headless", "--data-dir", m_Temp["persistent"]]);
        using PlayerSession session = PlayerSession.Start(options);
        var clock = Stopwatch.StartNew();
        // Nothing else advances the session, so the loop steps it by hand; the short sleep lets
        // real time pass for the requests in flight. The limit is 30 seconds of real time, not a
        // number of frames.
        while (m_Log.Count(LogLevel.Info, HotUpdatedTitle) == 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the game never started; log:\n" + string.Join('\n', m_Log.Entries.Select(e => e.Message)));
            session.Step();
            Thread.Sleep(1);
        }

        Assert.DoesNotContain(m_Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(1, m_Log.Count(LogLevel.Info, "starcatch 1.0.0.1"));
        Assert.Equal(1, m_Log.Count(LogLevel.Info, "levels: 240 levels in 2 packs"));
        // Looked up while the session is still open, because the scene belongs to its world.
        Assert.NotNull(session.World.FindByName("TitleScreen"));
    }
}
