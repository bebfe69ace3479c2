/*
 * Runs whole boots through BootHarness and checks the log lines that tell what a headless run did:
 * files extracted, a failed download, the prompt that opened and the finished update. The harness
 * log is shared by the runs of one test, and each test has a harness of its own.
 */
using System.Text;
using Zeka.Engine.Platform;
using Zeka.Host.Boot;

namespace Zeka.Host.Tests.Boot;

public sealed class BootLogTests : IDisposable
{
    private readonly BootHarness m_Boot = new();

    public void Dispose() => m_Boot.Dispose();

    [Fact]
    public void AHeadlessRunLogsTheExtractionTheFailedFileThePromptAndTheUpdate()
    {
        var package = BootHarness.Files(("lua/luaMain.lua", "print('v1')"), ("bundles/a.bundle", "a1"), ("bundles/b.bundle", "b1"));
        // One bundle is changed and one is new; the script and b.bundle stay the same, which gives
        // the "2 files" of the last assertion.
        var release = new Dictionary<string, byte[]>(package)
        {
            ["bundles/a.bundle"] = Encoding.UTF8.GetBytes("a2"),
            ["bundles/c.bundle"] = Encoding.UTF8.GetBytes("c2"),
        };
        m_Boot.WritePackage("1.0.0.1", package);
        m_Boot.PublishRelease("1.0.0.2", release);
        // Only the first request for c.bundle fails, so the retry started by the OK button can
        // complete the update.
        m_Boot.Server.Fail("/update/bundles/c.bundle", 500, times: 1);

        m_Boot.Start();
        m_Boot.RunUntil(() => m_Boot.Boot.Panel?.VersionUpdatePopup?.ActiveSelf == true, "the download-error prompt");

        Assert.True(m_Boot.Log.Contains(LogLevel.Info, "CGamePreparedMgr: extracted 3 files"), m_Boot.LogText());
        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "download of bundles/c.bundle failed: "), m_Boot.LogText());
        Assert.True(m_Boot.Log.Contains(LogLevel.Info, "CGamePreparedMgr: prompt 1 opens: " + CGamePreparedMgr.DownloadErrorTips));

        m_Boot.Panel.OkButton!.OnClick.Invoke();
        m_Boot.RunToLaunch();

        Assert.True(m_Boot.Log.Contains(LogLevel.Info, "CGamePreparedMgr: updated to 1.0.0.2 (2 files)"), m_Boot.LogText());
    }

    [Theory]
    [InlineData("0", 2)]
    [InlineData("1", 3)]
    public void TheStorePromptsLogTheirText(string flag, int type)
    {
        var data = BootHarness.Files(("lua/luaMain.lua", "print('v1')"));
        m_Boot.SeedDataRoot("1.0.0.1", data);
        m_Boot.PublishRelease("1.1.0.0", data, flag);

        m_Boot.Start();
        m_Boot.RunUntil(() => m_Boot.Boot.Panel?.VersionUpdatePopup?.ActiveSelf == true, "the store prompt");

        Assert.True(m_Boot.Log.Contains(LogLevel.Info, $"CGamePreparedMgr: prompt {type} opens: " + CGamePreparedMgr.NewVersionTips));
    }
}
