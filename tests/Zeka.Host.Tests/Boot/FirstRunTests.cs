/*
 * Follows the first start of an installation, and the starts after it, through extraction, version
 * check, update and launch. Each test writes a package, publishes a release on the harness server,
 * calls Start and steps frames until the launch or a chosen moment. Calling Start again is a
 * restart on the same storage, so the data root and the copy marker carry over while the reports
 * begin anew. Results are read from the files on disk, the reports, the log and the server's
 * request counts.
 */
using Zeka.Engine.Platform;
using Zeka.Host.Boot;

namespace Zeka.Host.Tests.Boot;

public sealed class FirstRunTests : IDisposable
{
    /// <summary>
    /// Shared by the tests of this class, so a test that needs other files copies the dictionary
    /// first.
    /// </summary>
    private static readonly Dictionary<string, byte[]> s_Package = BootHarness.Files(
        ("lua/luaMain.lua", "print('v1')"),
        ("bundles/ui.bundle", "ui v1"),
        ("bundles/sound.bundle", "sound v1"),
        ("StreamingAssets", "manifest v1"));

    private readonly BootHarness m_Boot = new();

    public void Dispose() => m_Boot.Dispose();

    [Fact]
    public void FirstStartExtractsThenDownloadsTheChangedFilesAndLaunches()
    {
        m_Boot.WritePackage("1.0.0.1", s_Package);
        Dictionary<string, byte[]> release = new(s_Package)
        {
            ["bundles/ui.bundle"] = "ui v2"u8.ToArray(),
            ["bundles/new.bundle"] = "new in v2"u8.ToArray(),
        };
        m_Boot.PublishRelease("1.0.0.2", release);

        m_Boot.Start();
        m_Boot.RunToLaunch();

        // The whole sequence is compared, so a missing, repeated or misplaced step fails. The
        // names read: start the game, start extracting, extraction done, start the update, update
        // done.
        Assert.Equal(
            [
                "dot_init|initname,启动游戏|initid,1",
                "dot_init|initname,开始解压|initid,2",
                "dot_init|initname,解压成功|initid,3",
                "dot_init|initname,开始热更|initid,4",
                "dot_init|initname,热更成功|initid,5",
            ],
            m_Boot.Reports);
        Assert.Equal("1.0.0.2", m_Boot.ReadData("version.txt"));
        // After an update the list on disk has the platform's line ends, while ListOf writes "\n";
        // on Windows the two differ.
        Assert.Equal(BootHarness.ListOf(release).Replace("\n", Environment.NewLine), m_Boot.ReadData("files.txt"));
        Assert.Equal("ui v2", m_Boot.ReadData("bundles/ui.bundle"));
        Assert.Equal("sound v1", m_Boot.ReadData("bundles/sound.bundle"));
        m_Boot.AssertDataRootMatchesList();
        // The changed and the new file are each fetched once. The sound bundle has the same MD5
        // and size in both lists, so it is not requested.
        Assert.Equal(1, m_Boot.Server.RequestCount("/update/bundles/ui.bundle"));
        Assert.Equal(1, m_Boot.Server.RequestCount("/update/bundles/new.bundle"));
        Assert.Equal(0, m_Boot.Server.RequestCount("/update/bundles/sound.bundle"));
        Assert.Equal(m_Boot.AppVersion, m_Boot.StoredSettings().GetString(CGamePreparedMgr.CopyMarkerKey));
        Assert.True(m_Boot.Log.Contains(LogLevel.Info, "本地版本号: 1.0.0.1"));
        Assert.True(m_Boot.Log.Contains(LogLevel.Info, "服务器版本: 1.0.0.2"));
        Assert.False(m_Boot.Boot.SceneObject.ActiveSelf);
        Assert.False(Directory.Exists(m_Boot.StageFolder));
    }

    [Fact]
    public void NextStartWithTheSameVersionSkipsExtractionAndTheListRequest()
    {
        m_Boot.WritePackage("1.0.0.1", s_Package);
        m_Boot.PublishRelease("1.0.0.1", s_Package);
        m_Boot.Start();
        m_Boot.RunToLaunch();
        // No list names this file. A new extraction would delete the data root and the file with
        // it, so its survival shows that none took place.
        File.WriteAllText(m_Boot.DataRoot + "marker-of-the-first-run", "kept");
        // The first run made requests too; without the reset the counts below would include them.
        m_Boot.Server.ResetCounts();

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.DoesNotContain("dot_init|initname,开始解压|initid,2", m_Boot.Reports);
        Assert.True(File.Exists(m_Boot.DataRoot + "marker-of-the-first-run"));
        Assert.Equal(1, m_Boot.Server.RequestCount(BootHarness.ControlPath));
        // Equal versions end the check after the control file, so files.txt is not requested.
        Assert.Equal(0, m_Boot.Server.RequestCount(BootHarness.ListPath));
    }

    [Fact]
    public void AnApplicationUpdateDeletesTheDataRootAndExtractsAgain()
    {
        m_Boot.WritePackage("1.0.0.1", s_Package);
        // late.bundle is only in this release, not in a package, so it can disappear later only if
        // the old data root is deleted.
        m_Boot.PublishRelease("1.0.0.2", new Dictionary<string, byte[]>(s_Package) { ["bundles/late.bundle"] = "late"u8.ToArray() });
        m_Boot.Start();
        m_Boot.RunToLaunch();
        Assert.True(File.Exists(m_Boot.DataRoot + "bundles/late.bundle"));

        // The stored marker still says 1.0.0, and this mismatch is what makes the next start
        // extract again.
        m_Boot.AppVersion = "1.1.0";
        m_Boot.WritePackage("1.1.0.0", s_Package);
        m_Boot.PublishRelease("1.1.0.0", s_Package);
        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.Contains("dot_init|initname,开始解压|initid,2", m_Boot.Reports);
        Assert.False(File.Exists(m_Boot.DataRoot + "bundles/late.bundle"));
        Assert.Equal("1.1.0.0", m_Boot.ReadData("version.txt"));
        Assert.Equal("1.1.0", m_Boot.StoredSettings().GetString(CGamePreparedMgr.CopyMarkerKey));
        m_Boot.AssertDataRootMatchesList();
    }

    [Theory]
    [InlineData("lua")]
    [InlineData("files.txt")]
    public void ADataRootWithoutItsScriptsOrItsListIsExtractedAgain(string removed)
    {
        m_Boot.WritePackage("1.0.0.1", s_Package);
        m_Boot.PublishRelease("1.0.0.1", s_Package);
        // Seeding sets a marker that matches the application version, so the removed item is the
        // only reason left to extract.
        m_Boot.SeedDataRoot("1.0.0.1", s_Package);
        string target = m_Boot.DataRoot + removed;
        if (Directory.Exists(target))
        {
            Directory.Delete(target, recursive: true);
        }
        else
        {
            File.Delete(target);
        }

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.Contains("dot_init|initname,开始解压|initid,2", m_Boot.Reports);
        Assert.Equal("print('v1')", m_Boot.ReadData("lua/luaMain.lua"));
        m_Boot.AssertDataRootMatchesList();
    }

    [Fact]
    public void CopiesGoInBatchesOfFifteenAndTheVersionCheckWaitsForTheLast()
    {
        // 31 files make two full batches of 15 and one file over, which shows whether the last
        // copy is waited for. Each file has its own byte, so no two share an MD5.
        var files = Enumerable.Range(1, 31).ToDictionary(i => $"lua/f{i:D2}.lua", i => new byte[] { (byte)i });
        m_Boot.WritePackage("1.0.0.1", files);
        m_Boot.PublishRelease("1.0.0.1", files);
        m_Boot.Start();

        var seen = new List<(string Text, CGamePreparedMgr.PreparedState State, bool Reported)>();
        // Stops as soon as extraction begins, so the loop below records every later frame of it,
        // including the one that leaves the state.
        m_Boot.RunUntil(() => m_Boot.Boot.State == CGamePreparedMgr.PreparedState.Decompression, "the extraction");
        while (m_Boot.Boot.State == CGamePreparedMgr.PreparedState.Decompression)
        {
            m_Boot.Step();
            seen.Add((m_Boot.Panel.ProgressBarDescText!.Content, m_Boot.Boot.State, m_Boot.Reports.Contains("dot_init|initname,解压成功|initid,3")));
        }

        // A batch is counted at the end of a frame and the next one starts there; each frame shows
        // the count of the frame before. The version check begins with the 31st copy, not before.
        Assert.Equal(
            [
                ("15/31", CGamePreparedMgr.PreparedState.Decompression, false),
                ("30/31", CGamePreparedMgr.PreparedState.CheckVersion, true),
            ],
            seen);
        m_Boot.RunToLaunch();
        m_Boot.AssertDataRootMatchesList();
    }

    [Fact]
    public void TheExtractionProgressShowsCopiedOfTotalOnTheBar()
    {
        var files = Enumerable.Range(1, 120).ToDictionary(i => $"lua/f{i:D3}.lua", i => new byte[] { (byte)i });
        m_Boot.WritePackage("1.0.0.1", files);
        m_Boot.PublishRelease("1.0.0.1", files);
        m_Boot.Start();

        // Before the launch parameters are back: a full bar and empty texts.
        m_Boot.Step();
        Assert.Equal(CGamePreparedMgr.PreparedState.None, m_Boot.Boot.State);
        Assert.Equal(1f, m_Boot.Panel.ProgressBar!.Value);
        Assert.Equal(1f, m_Boot.Panel.ProgressBar.MaxValue);
        Assert.Equal("", m_Boot.Panel.StepDescText!.Content);
        Assert.Equal("", m_Boot.Panel.ProgressBarDescText!.Content);

        // 45 is the count after three batches of 15. The bar works in files, not in fractions: its
        // value is 45 and its maximum 120.
        m_Boot.RunUntil(() => m_Boot.Panel.ProgressBarDescText.Content == "45/120", "45 of 120 copies");

        Assert.Equal("Decompression", m_Boot.Panel.StepDescText.Content);
        Assert.Equal(45f, m_Boot.Panel.ProgressBar.Value);
        Assert.Equal(120f, m_Boot.Panel.ProgressBar.MaxValue);
    }

    [Fact]
    public void AnInterruptedExtractionLeavesNoMarkerAndIsDoneAgain()
    {
        var files = Enumerable.Range(1, 40).ToDictionary(i => $"lua/f{i:D2}.lua", i => new byte[] { (byte)i });
        m_Boot.WritePackage("1.0.0.1", files);
        m_Boot.PublishRelease("1.0.0.1", files);
        // Plants a marker as if the copy had been completed. With no data root the boot extracts
        // all the same, and it must clear the marker before the copies end.
        m_Boot.StoredSettings().SetString(CGamePreparedMgr.CopyMarkerKey, m_Boot.AppVersion);
        m_Boot.Start();
        m_Boot.RunUntil(() => m_Boot.Boot.Panel?.ProgressBarDescText?.Content == "15/40", "the first batch");

        // The application is stopped here: this world is never stepped again.
        Assert.Equal("", m_Boot.StoredSettings().GetString(CGamePreparedMgr.CopyMarkerKey));
        // The list is not there while copies are still running, so a half-filled data root cannot
        // pass for a complete one.
        Assert.False(File.Exists(m_Boot.DataRoot + "files.txt"));

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.Contains("dot_init|initname,开始解压|initid,2", m_Boot.Reports);
        Assert.Equal(40, Directory.GetFiles(m_Boot.DataRoot + "lua").Length);
        Assert.Equal(m_Boot.AppVersion, m_Boot.StoredSettings().GetString(CGamePreparedMgr.CopyMarkerKey));
        m_Boot.AssertDataRootMatchesList();
    }

    [Fact]
    public void TheAndroidPackageIsReadFromItsZipThroughTheWebRequest()
    {
        var files = new Dictionary<string, byte[]>(s_Package);
        // With the four files of s_Package this makes 24, more than one batch of 15. The differing
        // lengths give each zero-filled file its own MD5.
        for (int i = 0; i < 20; i++)
        {
            files[$"lua/m{i}.lua"] = new byte[100 + i];
        }

        m_Boot.WriteAndroidPackage("1.0.0.1", files);
        m_Boot.PublishRelease("1.0.0.1", files);

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.Equal("1.0.0.1", m_Boot.ReadData("version.txt"));
        Assert.Equal(BootHarness.ListOf(files), m_Boot.ReadData("files.txt"));
        // The two files taken off are files.txt and version.txt, which the list does not name.
        Assert.Equal(files.Count, Directory.GetFiles(m_Boot.DataRoot, "*", SearchOption.AllDirectories).Length - 2);
        m_Boot.AssertDataRootMatchesList();
    }

    [Fact]
    public void APackageWithoutItsListsStartsTheGameWithoutAMarker()
    {
        m_Boot.WritePackage("1.0.0.1", s_Package);
        // files.txt is still there: losing one of the two is enough for the package to count as
        // unreadable.
        File.Delete(m_Boot.ContentFolder + "version.txt");

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "the packaged files.txt and version.txt cannot be read"));
        // The game starts all the same, but no marker claims a finished copy, and the update
        // server is not asked for the control file.
        Assert.False(m_Boot.StoredSettings().HasKey(CGamePreparedMgr.CopyMarkerKey));
        Assert.Equal(0, m_Boot.Server.RequestCount(BootHarness.ControlPath));
    }

    [Fact]
    public void AnEmptyPackagedListFinishesTheExtractionAtOnce()
    {
        m_Boot.WritePackage("1.0.0.1", new Dictionary<string, byte[]>());
        // The release does list files, but its version equals the packaged one, so they are not
        // compared or fetched.
        m_Boot.PublishRelease("1.0.0.1", s_Package);

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.True(m_Boot.Log.Contains(LogLevel.Warning, "lists no file"));
        Assert.Contains("dot_init|initname,解压成功|initid,3", m_Boot.Reports);
        Assert.Equal("1.0.0.1", m_Boot.ReadData("version.txt"));
    }

    [Fact]
    public void PackagedLinesThatAreHostileOrMissingAreNotCopiedAndLeftOutOfTheList()
    {
        // Nine lines in all: four good, three refused, one empty and one whose file is missing.
        // The empty line counts towards the total but not as a failure, which gives "4 of 9".
        string list = BootHarness.ListOf(s_Package)
            + "../outside.txt|00|1\n"
            + "/absolute.txt|00|1\n"
            + "lua\\..\\..\\back.txt|00|1\n"
            + "\n"
            + "lua/missing.lua|00|1\n";
        m_Boot.WritePackage("1.0.0.1", s_Package, list);
        // Puts a real file where the first bad line points, so that only the refusal, not a
        // missing source, keeps it from landing beside the data root.
        File.WriteAllText(m_Boot.ContentFolder + "../outside.txt", "must stay in the package");
        m_Boot.PublishRelease("1.0.0.1", s_Package);

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.False(File.Exists(m_Boot.PersistentPath + "/outside.txt"));
        Assert.Equal(3, m_Boot.Log.Count(LogLevel.Error, "is refused"));
        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "cannot copy"));
        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "4 of 9 packaged files were not extracted"));
        // The recorded list holds only what was copied; otherwise the check of the data root
        // against it would fail on the missing script.
        string recorded = m_Boot.ReadData("files.txt");
        Assert.DoesNotContain("outside", recorded);
        Assert.DoesNotContain("missing", recorded);
        Assert.Contains("lua/luaMain.lua|", recorded);
        m_Boot.AssertDataRootMatchesList();
    }
}
