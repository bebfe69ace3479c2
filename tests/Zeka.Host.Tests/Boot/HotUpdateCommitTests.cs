/*
 * Exercises how a staged hot update is committed into the data root, above all where a path
 * changes between file and folder. Some tests run a whole boot against a published release; others
 * drive HotUpdateStage directly, staging bytes first and then calling TryCommit with the new list,
 * the version and the changed paths. The BeforeMove hook breaks a commit at a chosen move, either
 * as a process that dies or as a disk error that must be undone. Afterwards the data root has to
 * hold one whole version, checked through its files, files.txt and version.txt.
 */
using System.Text;
using Zeka.Engine.Platform;
using Zeka.Formats;
using Zeka.Host.Boot;

namespace Zeka.Host.Tests.Boot;

public sealed class HotUpdateCommitTests : IDisposable
{
    private readonly BootHarness m_Boot = new();

    public void Dispose() => m_Boot.Dispose();

    /// <summary>
    /// In the first two cases the old file data/x has to make way for a folder, one or two levels
    /// deep. In the last two the folder data/x has to go before a file can take its name.
    /// </summary>
    [Theory]
    [InlineData("data/x", "data/x/y")]
    [InlineData("data/x", "data/x/y/z")]
    [InlineData("data/x/y", "data/x")]
    [InlineData("data/x/y/z", "data/x")]
    public void AFileThatBecomesAFolderOrAFolderThatBecomesAFileIsCommittedWhole(string oldPath, string newPath)
    {
        var old = BootHarness.Files(("lua/luaMain.lua", "print('v1')"), ("bundles/keep.bundle", "kept"), (oldPath, "old"));
        var next = BootHarness.Files(("lua/luaMain.lua", "print('v2')"), ("bundles/keep.bundle", "kept"), (newPath, "new"));
        m_Boot.WritePackage("1.0.0.1", old);
        m_Boot.SeedDataRoot("1.0.0.1", old);

        // A file the list never named sits in the old folder too; it goes with the folder.
        if (oldPath.Length > newPath.Length)
        {
            // The longer old path means that newPath is still a folder here: with data/x/y
            // becoming data/x, the stray file lands at data/x/stray.txt.
            File.WriteAllText(m_Boot.DataRoot + newPath + "/stray.txt", "unlisted");
        }

        m_Boot.PublishRelease("1.0.0.2", next);

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.Equal("1.0.0.2", m_Boot.ReadData("version.txt"));
        Assert.Equal("new", m_Boot.ReadData(newPath));
        Assert.Equal("print('v2')", m_Boot.ReadData("lua/luaMain.lua"));
        Assert.False(File.Exists(m_Boot.DataRoot + oldPath));
        m_Boot.AssertDataRootMatchesList();
        Assert.False(Directory.Exists(m_Boot.StageFolder));
        // Two files, because bundles/keep.bundle has the same content in both versions and only
        // the script and newPath differ.
        Assert.True(m_Boot.Log.Contains(LogLevel.Info, "CGamePreparedMgr: updated to 1.0.0.2 (2 files)"));
        Assert.False(m_Boot.Log.Contains(LogLevel.Error, "CGamePreparedMgr Error"), m_Boot.LogText());
    }

    [Fact]
    public void ACommitStoppedBeforeAnyOfItsMovesIsFinishedAtTheNextStart()
    {
        var old = BootHarness.Files(
            ("lua/luaMain.lua", "print('v1')"), ("data/x", "old file"), ("data/d/y", "old in folder"), ("bundles/keep.bundle", "kept"));
        var next = BootHarness.Files(
            ("lua/luaMain.lua", "print('v2')"), ("data/x/y", "new in folder"), ("data/d", "new file"), ("bundles/keep.bundle", "kept"), ("bundles/added.bundle", "added"));
        // The paths that differ between the two versions. bundles/keep.bundle is left out, so the
        // commit must leave it in place while the new list still names it.
        string[] changed = ["lua/luaMain.lua", "data/x/y", "data/d", "bundles/added.bundle"];
        m_Boot.WritePackage("1.0.0.1", old);
        m_Boot.PublishRelease("1.0.0.2", next);

        // The loop has no bound of its own: it ends at the first stopAt the commit never reaches,
        // and that value equals its number of moves. With four changed files the final check wants
        // at least five, so moves beyond one per file must pass the hook too.
        for (int stopAt = 0; ; stopAt++)
        {
            if (Directory.Exists(m_Boot.PersistentPath))
            {
                Directory.Delete(m_Boot.PersistentPath, recursive: true);
            }

            m_Boot.SeedDataRoot("1.0.0.1", old);
            if (!CommitStoppedAt(stopAt, next, changed))
            {
                // Past the last move: every stop point has been tried.
                Assert.True(stopAt > changed.Length, "a commit of this update has more moves than files");
                break;
            }

            // Counts start again here so that the zero list requests checked below speak for this
            // start alone: the update is finished from the stage, without asking the server for
            // the list.
            m_Boot.Server.ResetCounts();
            m_Boot.Start();
            m_Boot.RunToLaunch();

            Assert.Equal("1.0.0.2", m_Boot.ReadData("version.txt"));
            // ListOf joins its lines with \n, while a committed files.txt has the platform's line
            // ending.
            Assert.Equal(BootHarness.ListOf(next).Replace("\n", Environment.NewLine), m_Boot.ReadData("files.txt"));
            Assert.Equal("new file", m_Boot.ReadData("data/d"));
            Assert.Equal("new in folder", m_Boot.ReadData("data/x/y"));
            m_Boot.AssertDataRootMatchesList();
            Assert.False(Directory.Exists(m_Boot.StageFolder));
            Assert.Equal(0, m_Boot.Server.RequestCount(BootHarness.ListPath));
        }
    }

    [Fact]
    public void AJournalWithoutAPlanIsFinishedThroughTheOldFileInTheWay()
    {
        // As a run stopped between its journal and its first move leaves it, with a file that becomes a folder.
        var old = BootHarness.Files(("lua/luaMain.lua", "print('v1')"), ("data/x", "old file"));
        var next = BootHarness.Files(("lua/luaMain.lua", "print('v2')"), ("data/x/y", "new in folder"));
        m_Boot.WritePackage("1.0.0.1", old);
        m_Boot.SeedDataRoot("1.0.0.1", old);
        m_Boot.PublishRelease("1.0.0.2", next);
        m_Boot.StageCompleteJournal("1.0.0.2", next);

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.Equal("1.0.0.2", m_Boot.ReadData("version.txt"));
        Assert.Equal("new in folder", m_Boot.ReadData("data/x/y"));
        m_Boot.AssertDataRootMatchesList();
        Assert.Equal(0, m_Boot.Server.RequestCount(BootHarness.ListPath));
        Assert.False(Directory.Exists(m_Boot.StageFolder));
    }

    [Fact]
    public void AMoveThatFailsIsUndoneAndTheDataRootKeepsItsOldFilesListAndVersion()
    {
        var old = BootHarness.Files(("lua/luaMain.lua", "print('v1')"), ("data/x", "old file"), ("data/d/y", "old in folder"));
        var next = BootHarness.Files(("lua/luaMain.lua", "print('v2')"), ("data/x/y", "new in folder"), ("data/d", "new file"));
        m_Boot.SeedDataRoot("1.0.0.1", old);
        // Taken before anything is staged. The staged files outlive the failed commit, so the
        // later comparison holds only while the stage lies outside the data root.
        string before = Snapshot();
        // The hook throws before the fifth move, when four moves are already done and have to be
        // taken back.
        var stage = new HotUpdateStage(m_Boot.DataRoot) { BeforeMove = FailOnThe(5) };
        foreach ((string path, byte[] bytes) in next)
        {
            Stage(stage, path, bytes);
        }

        bool committed = stage.TryCommit(ListBytes(next), "1.0.0.2"u8.ToArray(), next.Keys.ToArray(), out string error);

        Assert.False(committed);
        Assert.Contains("disk full", error);
        Assert.Contains("nothing was changed", error);
        Assert.Equal(before, Snapshot());

        // The staged files stay for a retry, which goes through.
        Assert.True(new HotUpdateStage(m_Boot.DataRoot).TryCommit(ListBytes(next), "1.0.0.2"u8.ToArray(), next.Keys.ToArray(), out error), error);
        Assert.Equal("1.0.0.2", m_Boot.ReadData("version.txt"));
        m_Boot.AssertDataRootMatchesList();
    }

    [Fact]
    public void ACommitThatCannotBeAppliedNeverLaunchesAndTheRetryTriesItAgain()
    {
        var old = BootHarness.Files(("lua/luaMain.lua", "print('v1')"), ("bundles/a.bundle", "a1"));
        var next = BootHarness.Files(("lua/luaMain.lua", "print('v2')"), ("bundles/a.bundle", "a2"));
        m_Boot.SeedDataRoot("1.0.0.1", old);
        m_Boot.PublishRelease("1.0.0.2", next);
        string staged = m_Boot.StageFolder + "files/bundles/a.bundle";

        // The last file is in while the bar still glides; it vanishes from the stage before the commit.
        m_Boot.Start();
        // Waiting for the file itself catches the short time in which the downloads are complete
        // but the commit has not begun.
        m_Boot.RunUntil(() => File.Exists(staged), "the last staged file");
        Assert.Equal(CGamePreparedMgr.PreparedState.HotUpdate, m_Boot.Boot.State);
        File.Move(staged, staged + ".away");
        m_Boot.RunUntil(() => m_Boot.Boot.Panel?.VersionUpdatePopup?.ActiveSelf == true, "the download-error prompt");
        // One more second of frames, so that a late launch or an error logged again on later
        // frames would show in the checks below.
        m_Boot.RunFor(1f);

        Assert.False(m_Boot.Launched);
        Assert.Equal(CGamePreparedMgr.PreparedState.HotUpdate, m_Boot.Boot.State);
        Assert.Equal("1.0.0.1", m_Boot.ReadData("version.txt"));
        Assert.Equal("print('v1')", m_Boot.ReadData("lua/luaMain.lua"));
        // Compared with the plain \n of the seeded list, without the replacement used after a
        // commit, because this list must not have been rewritten.
        Assert.Equal(BootHarness.ListOf(old), m_Boot.ReadData("files.txt"));
        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "CGamePreparedMgr Error : the hot update to 1.0.0.2 cannot be applied (the downloaded bundles/a.bundle is missing from the stage)"), m_Boot.LogText());
        Assert.Equal(1, m_Boot.Log.Entries.Count(e => e.Message.Contains("cannot be applied", StringComparison.Ordinal)));

        // The file has to be back before the click, as the retry commits from the same stage.
        File.Move(staged + ".away", staged);
        m_Boot.Panel.OkButton!.OnClick.Invoke();
        m_Boot.RunToLaunch();

        Assert.Equal("1.0.0.2", m_Boot.ReadData("version.txt"));
        m_Boot.AssertDataRootMatchesList();
    }

    /// <summary>Commits <paramref name="next"/> over the seeded data root and stops it before move <paramref name="stopAt"/>; false when it has fewer moves.</summary>
    private bool CommitStoppedAt(int stopAt, Dictionary<string, byte[]> next, string[] changed)
    {
        int moves = 0;
        var stage = new HotUpdateStage(m_Boot.DataRoot)
        {
            BeforeMove = _ =>
            {
                // Counts from zero: stopAt 0 throws before the first move, and stopAt 3 lets three
                // moves through.
                if (moves++ == stopAt)
                {
                    throw new KilledException();
                }
            },
        };
        foreach (string path in changed)
        {
            Stage(stage, path, next[path]);
        }

        try
        {
            // A commit that returns false fails the test here, as the assertion's exception is not
            // the one caught below.
            Assert.True(stage.TryCommit(ListBytes(next), "1.0.0.2"u8.ToArray(), changed, out string error), error);
            return false;
        }
        catch (KilledException)
        {
            return true;
        }
    }

    // As a checked download arrives: through the incoming file.
    private static void Stage(HotUpdateStage stage, string path, byte[] bytes)
    {
        // All paths share one incoming file, so Keep must take it over before the next call writes
        // to it.
        Directory.CreateDirectory(stage.Folder);
        File.WriteAllBytes(stage.IncomingFile, bytes);
        stage.Keep(path);
    }

    private static Action<CommitPlan.Step> FailOnThe(int move)
    {
        int moves = 0;
        return _ =>
        {
            // Only the call that hits the number throws; later calls pass, so the hook cannot
            // disturb what follows the failure.
            if (++moves == move)
            {
                throw new IOException("disk full");
            }
        };
    }

    private static byte[] ListBytes(Dictionary<string, byte[]> files) =>
        FileList.Store(BootHarness.ListOf(files).Split('\n', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Every file below the data root with its content, and every folder.</summary>
    private string Snapshot()
    {
        var text = new StringBuilder();
        // Enumeration order is not guaranteed, so the entries are sorted to make two snapshots
        // comparable as text.
        foreach (string entry in Directory.EnumerateFileSystemEntries(m_Boot.DataRoot, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            text.Append(Path.GetRelativePath(m_Boot.DataRoot, entry)).Append(" = ").Append(File.Exists(entry) ? File.ReadAllText(entry) : "(folder)").Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// A type of its own, because TryCommit turns the IOException of the failing move into an undo
    /// and a false result. This one passes through to the caller and leaves the half-done state a
    /// killed process would.
    /// </summary>
    private sealed class KilledException : Exception;
}
