using System.Globalization;
using System.Text;
using Zeka.Engine.Platform;
using Zeka.Host.Boot;
using Zeka.Testing.Http;

namespace Zeka.Host.Tests.Boot;

public sealed class HotUpdateDownloadTests : IDisposable
{
    /// <summary>
    /// Shared by the tests of this class, so a test that needs other content copies it into a new
    /// dictionary and changes the copy.
    /// </summary>
    private static readonly Dictionary<string, byte[]> s_Local = BootHarness.Files(
        ("lua/luaMain.lua", "print('local')"),
        ("bundles/ui.bundle", "ui local"));

    private readonly BootHarness m_Boot = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own harness. Package
    /// and data root hold the same version and files, which leaves the release as the only source
    /// of changes.
    /// </summary>
    public HotUpdateDownloadTests()
    {
        m_Boot.WritePackage("1.0.3.7", s_Local);
        m_Boot.SeedDataRoot("1.0.3.7", s_Local);
    }

    public void Dispose() => m_Boot.Dispose();

    /// <summary>What the hot update keeps beside the data root: downloads arrive there first.</summary>
    private string[] StagedFiles()
    {
        string stage = new HotUpdateStage(m_Boot.DataRoot).Folder;
        return Directory.Exists(stage) ? Directory.GetFiles(stage, "*", SearchOption.AllDirectories) : [];
    }

    [Fact]
    public void ADownloadErrorAtTheThirdOfFiveFilesIsRetriedFromThatFile()
    {
        var release = new Dictionary<string, byte[]>(s_Local);
        for (int i = 1; i <= 5; i++)
        {
            release[$"bundles/f{i}.bundle"] = Encoding.UTF8.GetBytes("file " + i);
        }

        m_Boot.PublishRelease("1.0.3.9", release);
        // Fails a single time, so the request made after the click on OK succeeds.
        m_Boot.Server.Fail("/update/bundles/f3.bundle", 500, times: 1);
        m_Boot.Start();
        m_Boot.RunUntil(() => m_Boot.Boot.Panel?.VersionUpdatePopup?.ActiveSelf == true, "the download-error prompt");

        CUIGamePreparedPanel panel = m_Boot.Panel;
        Assert.Equal(CGamePreparedMgr.DownloadErrorTips, panel.VersionUpdateTipsText!.Content);
        // The prompt offers no way but to retry: Cancel is hidden and OK sits in the middle, at x
        // = 0.
        Assert.False(panel.CancelButton!.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.OkButton!.Transform.LocalPosition.X);
        Assert.Equal(CGamePreparedMgr.PreparedState.HotUpdate, m_Boot.Boot.State);
        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "HTTP/1.1 500"));
        // The files are fetched one after another, so an error at the third means the fourth has
        // not been asked for.
        Assert.Equal(0, m_Boot.Server.RequestCount("/update/bundles/f4.bundle"));

        // Nothing reaches the data root before the whole set is in.
        Assert.False(File.Exists(m_Boot.DataRoot + "bundles/f1.bundle"));
        Assert.Equal("1.0.3.7", m_Boot.ReadData("version.txt"));

        panel.OkButton.OnClick.Invoke();
        Assert.False(panel.VersionUpdatePopup!.ActiveSelf);
        m_Boot.RunToLaunch();

        // Only f3 is requested twice. The staged f1 and f2 are kept over the retry, and f4 and f5
        // are first requested after it.
        Assert.Equal([1, 1, 2, 1, 1], Enumerable.Range(1, 5).Select(i => m_Boot.Server.RequestCount($"/update/bundles/f{i}.bundle")));
        Assert.Equal("1.0.3.9", m_Boot.ReadData("version.txt"));
        Assert.Equal("file 5", m_Boot.ReadData("bundles/f5.bundle"));
        m_Boot.AssertDataRootMatchesList();
    }

    /// <summary>
    /// The good file has 14 bytes. The first body has 4 and fails on its size, the second has 14
    /// and fails on its digest, and the third has 23 and is refused by the response limit, which is
    /// the listed size.
    /// </summary>
    [Theory]
    [InlineData("ui v", "arrived with 4 bytes, the list says 14")]
    [InlineData("ui v2 extende!", "arrived with the MD5")]
    [InlineData("ui v2 extended and more", "Response body of 23 bytes exceeds the limit of 14 bytes")]
    public void AShortLongOrWrongDownloadFailsAndKeepsTheGoodFile(string served, string logged)
    {
        byte[] good = "ui v2 extended"u8.ToArray();
        var release = new Dictionary<string, byte[]>(s_Local) { ["bundles/ui.bundle"] = good };
        m_Boot.PublishRelease("1.0.3.9", release);
        m_Boot.Server.Serve("/update/bundles/ui.bundle", served);

        m_Boot.Start();
        m_Boot.RunUntil(() => m_Boot.Boot.Panel?.VersionUpdatePopup?.ActiveSelf == true, "the download-error prompt");

        Assert.True(m_Boot.Log.Contains(LogLevel.Error, logged), m_Boot.LogText());
        Assert.Equal("ui local", m_Boot.ReadData("bundles/ui.bundle"));
        // A rejected download must leave nothing in the stage, or a retry could take it for a
        // finished file.
        Assert.Empty(StagedFiles());

        m_Boot.Server.Serve("/update/bundles/ui.bundle", good);
        m_Boot.Panel.OkButton!.OnClick.Invoke();
        m_Boot.RunToLaunch();

        Assert.Equal("ui v2 extended", m_Boot.ReadData("bundles/ui.bundle"));
        m_Boot.AssertDataRootMatchesList();
    }

    [Fact]
    public void AFailedListRequestDownloadsNothingAndLaunchesWithTheLocalData()
    {
        m_Boot.PublishRelease("1.0.3.9", new Dictionary<string, byte[]>(s_Local) { ["bundles/ui.bundle"] = "ui v2"u8.ToArray() });
        m_Boot.Server.Fail(BootHarness.ListPath, 500);

        m_Boot.Start();
        // Reaches the launch without a click: unlike a failed file, a failed list opens no prompt
        // that waits for the player.
        m_Boot.RunToLaunch();

        Assert.True(m_Boot.Log.Contains(LogLevel.Error, m_Boot.Server.BaseUrl + BootHarness.ListPath + " : HTTP/1.1 500"));
        Assert.Equal(0, m_Boot.Server.RequestCount("/update/bundles/ui.bundle"));
        Assert.Equal("1.0.3.7", m_Boot.ReadData("version.txt"));
    }

    [Fact]
    public void ADownloadBaseThatIsNotHttpIsNotUsed()
    {
        // What the boot would read if it followed a local address.
        File.WriteAllText(m_Boot.Folder + "/files.txt", "bundles/ui.bundle|x|3\n");
        Directory.CreateDirectory(m_Boot.Folder + "/bundles");
        File.WriteAllText(m_Boot.Folder + "/bundles/ui.bundle", "bad");
        string local = "file://" + m_Boot.Folder;
        // Written by hand because both download addresses have to point at the local folder. The
        // version is newer than the local one, so the boot does go on to ask for the list and has
        // to refuse the address itself.
        m_Boot.Server.Serve(BootHarness.ControlPath, $"1.0.3.9,0\n1.0.3.9,0\n{local}\n{local}\n{BootHarness.StoreUrl}\n{BootHarness.StoreUrl}\n");

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.True(m_Boot.Log.Contains(LogLevel.Error, local + "/files.txt : not an http or https address"));
        Assert.Equal("ui local", m_Boot.ReadData("bundles/ui.bundle"));
        Assert.Equal("1.0.3.7", m_Boot.ReadData("version.txt"));
    }

    /// <summary>
    /// The first value is not 32 hex digits, so the listed size of 5 is all that is checked. The
    /// second is a digest in capitals, which has to match whatever the case of the computed one.
    /// </summary>
    [Theory]
    [InlineData("not-a-digest")]
    [InlineData("827CCB0EEA8A706C4C34A16891F84E7B")]
    public void AnUppercaseDigestMatchesAndWithoutAHexDigestOnlyTheSizeIsChecked(string md5)
    {
        m_Boot.PublishRelease("1.0.3.9", s_Local, list: "bundles/extra.bundle|" + md5 + "|5\n");
        m_Boot.Server.Serve("/update/bundles/extra.bundle", "12345");

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.Equal("12345", m_Boot.ReadData("bundles/extra.bundle"));
        Assert.Equal("1.0.3.9", m_Boot.ReadData("version.txt"));
    }

    [Fact]
    public void AHostileServerListWritesNothingOutsideTheDataRootAndKeepsOnlyItsGoodLines()
    {
        byte[] good = "good"u8.ToArray();
        string goodLine = "bundles/good.bundle|" + BootHarness.Md5(good) + "|4";
        // Eight lines that must be refused: paths that climb out with either kind of slash, an
        // absolute path, a drive prefix, the boot's own files.txt, a line with too few fields and
        // a size that is no number. The empty last entry only ends the text with a newline and is
        // not counted as an error.
        string list = string.Join("\n",
            "../../evil.txt|00000000000000000000000000000000|4",
            "/tmp/absolute.txt|00|4",
            "bundles/../../../evil.txt|00|4",
            "bundles\\..\\..\\evil.txt|00|4",
            "C:evil.txt|00|4",
            "files.txt|00|4",
            "short|line",
            "bundles/size.bundle|00|four",
            goodLine,
            "");
        m_Boot.PublishRelease("1.0.3.9", s_Local, list: list);
        m_Boot.Server.Serve("/update/bundles/good.bundle", good);
        // Climbing two levels from /update/ ends at the server's root, so a boot that resolved
        // such a path would find this file and the request count would show it.
        m_Boot.Server.Serve("/evil.txt", "evil");

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.Equal(8, m_Boot.Log.Count(LogLevel.Error, "is refused"));
        Assert.Equal(0, m_Boot.Server.RequestCount("/evil.txt"));
        // The exact order proves that no refused line led to a request; /params is left out as it
        // is not part of the update.
        Assert.Equal([BootHarness.ControlPath, BootHarness.ListPath, "/update/bundles/good.bundle"], m_Boot.Server.RequestOrder.Where(p => p != "/params"));
        Assert.Empty(Directory.GetFiles(m_Boot.Folder, "evil.txt", SearchOption.AllDirectories));
        Assert.Equal(goodLine + Environment.NewLine, m_Boot.ReadData("files.txt"));
        m_Boot.AssertDataRootMatchesList();
    }

    [Fact]
    public void AnEndlessBodyForAnEightByteFileFailsWithoutReadingOn()
    {
        byte[] good = "8 bytes!"u8.ToArray();
        m_Boot.PublishRelease("1.0.3.9", new Dictionary<string, byte[]>(s_Local) { ["bundles/ui.bundle"] = good });
        EndlessBody endless = m_Boot.Server.ServeEndless("/update/bundles/ui.bundle");

        m_Boot.Start();
        m_Boot.RunUntil(() => m_Boot.Boot.Panel?.VersionUpdatePopup?.ActiveSelf == true, "the download-error prompt");

        // The message names no body size, unlike the one for a body of known length, because the
        // limit is hit while reading.
        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "Response body exceeds the limit of 8 bytes"), m_Boot.LogText());
        Assert.Equal("ui local", m_Boot.ReadData("bundles/ui.bundle"));
        Assert.Empty(StagedFiles());

        // The player hung up: the server could push no more than the connection buffers hold.
        m_Boot.RunUntil(() => endless.Ended, "the server sees the connection close");
        // A generous bound of 64 MiB: it only has to tell a closed connection from one that is
        // read on and on. Written is read after Ended, when it no longer grows.
        Assert.InRange(endless.Written, 0, 64L * 1024 * 1024);
    }

    [Theory]
    [InlineData(BootHarness.ControlPath, "request update_control.txt : Response body of 65537 bytes exceeds the limit of 65536 bytes")]
    [InlineData(BootHarness.ListPath, "/update/files.txt : Response body of 8388609 bytes exceeds the limit of 8388608 bytes")]
    public void AnOversizedControlFileOrListIsAFailedRequest(string path, string logged)
    {
        m_Boot.PublishRelease("1.0.3.9", new Dictionary<string, byte[]>(s_Local) { ["bundles/ui.bundle"] = "ui v2"u8.ToArray() });
        // The limits are 65,536 bytes for the control file and 8,388,608 for the list. The body is
        // padded to one byte more, the smallest size that must fail; the head is plain ASCII, so
        // its characters count as bytes.
        long limit = path == BootHarness.ControlPath ? 64 * 1024 : 8 * 1024 * 1024;
        string head = path == BootHarness.ControlPath
            ? $"1.0.3.9,0\n1.0.3.9,0\n{m_Boot.Server.BaseUrl}/update\n{m_Boot.Server.BaseUrl}/update\n{BootHarness.StoreUrl}\n{BootHarness.StoreUrl}\n"
            : "bundles/ui.bundle|" + BootHarness.Md5("ui v2"u8.ToArray()) + "|5\n";

        // Still in the format: the padding is blank lines, which every reader skips or ignores.
        m_Boot.Server.Serve(path, head + new string('\n', (int)(limit + 1) - head.Length));

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.True(m_Boot.Log.Contains(LogLevel.Error, logged), m_Boot.LogText());
        Assert.Equal(0, m_Boot.Server.RequestCount("/update/bundles/ui.bundle"));
        Assert.Equal("1.0.3.7", m_Boot.ReadData("version.txt"));
    }

    [Fact]
    public void AStalledDownloadOpensTheRetryPrompt()
    {
        var release = new Dictionary<string, byte[]>(s_Local) { ["bundles/ui.bundle"] = "ui v2"u8.ToArray() };
        m_Boot.PublishRelease("1.0.3.9", release);
        m_Boot.Server.Stall("/update/bundles/ui.bundle");
        m_Boot.Start();

        // With steps of 0.25 s, twenty seconds of frame time take 80 steps.
        m_Boot.RunUntil(() => m_Boot.Boot.Panel?.VersionUpdatePopup?.ActiveSelf == true, "the download-error prompt", dt: 0.25f);
        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "no data for 20 s"));

        // Must come before the click, or the retry would run into the same stall.
        m_Boot.Server.Unstall("/update/bundles/ui.bundle");
        m_Boot.Panel.OkButton!.OnClick.Invoke();
        m_Boot.RunToLaunch();
        Assert.Equal("ui v2", m_Boot.ReadData("bundles/ui.bundle"));
    }

    [Fact]
    public void TheBarGlidesBehindTheFilesWrittenAndTheListsChangeOnlyAtItsEnd()
    {
        // Four files of 2.5 megabytes in all.
        var release = new Dictionary<string, byte[]>(s_Local);
        for (int i = 1; i <= 4; i++)
        {
            byte[] bytes = new byte[655_360];
            // One differing byte gives each file its own digest, so a mix-up between files of
            // equal size would be noticed.
            bytes[0] = (byte)i;
            release[$"bundles/big{i}.bundle"] = bytes;
        }

        m_Boot.PublishRelease("1.0.3.9", release);
        // The third answer is held back until the event is set. Two files are then written and the
        // bar has to come to rest at 2 of 4.
        ManualResetEventSlim third = m_Boot.Server.Hold("/update/bundles/big3.bundle");
        string listBefore = m_Boot.ReadData("files.txt");
        CultureInfo culture = CultureInfo.CurrentCulture;
        var commaCulture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        commaCulture.NumberFormat.NumberDecimalSeparator = ",";
        commaCulture.NumberFormat.NumberGroupSeparator = ".";
        // A decimal comma shows that the size text follows the current culture. The setting would
        // outlast the test on this thread, so the finally block puts the old one back.
        CultureInfo.CurrentCulture = commaCulture;
        try
        {
            m_Boot.Start();
            m_Boot.RunUntil(() => m_Boot.Server.RequestCount("/update/bundles/big3.bundle") == 1, "the request of the third file");

            var values = new List<float>();
            float previous = m_Boot.Panel.GetProgressBarValue();
            // The limit of 200 steps ends the loop if the bar never reaches 2; the check after it
            // then fails instead of the test hanging.
            while (m_Boot.Panel.GetProgressBarValue() < 2f && values.Count < 200)
            {
                m_Boot.Step();
                float value = m_Boot.Panel.GetProgressBarValue();
                // Each frame has to advance by at least 8 times the frame time, less a small
                // allowance for float rounding. Only the step that lands on 2 may be shorter, as
                // the bar stops there.
                Assert.True(value - previous >= 8f * BootHarness.Frame - 1e-4f || value == 2f, $"{previous} -> {value} is slower than 8 files a second");
                values.Add(value);
                previous = value;
            }

            // Half a second more shows that the bar waits at the files written and does not run
            // ahead.
            m_Boot.RunFor(0.5f);
            Assert.Equal(2f, m_Boot.Panel.GetProgressBarValue());
            Assert.All(values, v => Assert.InRange(v, 0f, 2f));
            Assert.Equal(4f, m_Boot.Panel.ProgressBar!.MaxValue);
            Assert.Equal("Downloading", m_Boot.Panel.StepDescText!.Content);
            // Two of four files of 655,360 bytes are 1,310,720 bytes, which is 1.25 times
            // 1,048,576; all four make 2.50.
            Assert.Equal("1,25M/2,50M", m_Boot.Panel.ProgressBarDescText!.Content);
            Assert.Equal(listBefore, m_Boot.ReadData("files.txt"));
            Assert.Equal("1.0.3.7", m_Boot.ReadData("version.txt"));

            third.Set();
            m_Boot.RunToLaunch();
            Assert.Equal("1.0.3.9", m_Boot.ReadData("version.txt"));
            m_Boot.AssertDataRootMatchesList();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
