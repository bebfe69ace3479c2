/*
 * Covers the decision the boot takes after reading update_control.txt: launch, offer or force a
 * store update, or compare file lists with the server. Each test seeds a local version, publishes
 * a release or a raw control file, and steps frames until a launch or a prompt appears. Failed,
 * stalled or malformed answers must all end in a launch with the local data. The result is read
 * from the panel, the boot state, the log and the request counts, and some tests start the boot
 * again to check what was remembered.
 */
using Zeka.Engine.Platform;
using Zeka.Host.Boot;
using Zeka.Host.Core;

namespace Zeka.Host.Tests.Boot;

public sealed class VersionCheckTests : IDisposable
{
    /// <summary>
    /// Local data and releases share these files, so a list comparison finds no difference and no
    /// download can disturb the version tests.
    /// </summary>
    private static readonly Dictionary<string, byte[]> s_Data = BootHarness.Files(
        ("lua/luaMain.lua", "print('local')"),
        ("bundles/ui.bundle", "ui local"));

    private readonly BootHarness m_Boot = new();

    public VersionCheckTests()
    {
        // Only the package is written here, because each test seeds the data root with the local
        // version it needs.
        m_Boot.WritePackage("1.0.3.7", s_Data);
    }

    /// <summary>
    /// ListComparison is also a launch, but one before which files.txt was requested.
    /// </summary>
    public enum Outcome
    {
        Launch,
        OptionalPrompt,
        ForcedPrompt,
        ListComparison,
    }

    public void Dispose() => m_Boot.Dispose();

    [Theory]
    [InlineData("1.0.3.7", "1.0.3.7", "0", Outcome.Launch)]
    [InlineData("1.0.3.7\n", "1.0.3.7", "0", Outcome.Launch)]
    [InlineData("1.0.3.9", "1.0.3.7", "0", Outcome.Launch)]
    [InlineData("1.1.0.0", "1.0.9.9", "1", Outcome.Launch)]
    [InlineData("1.0.3.7", "1.0.4.0", "0", Outcome.OptionalPrompt)]
    [InlineData("1.0.3.7", "1.0.4.0", "1", Outcome.ForcedPrompt)]
    [InlineData("1.0.3.7", "1.0.4.0", "10", Outcome.ForcedPrompt)]
    [InlineData("1.0.3.7", "1.0.4.0", "01\r", Outcome.ForcedPrompt)]
    [InlineData("1.0.3.7", "2.0.0.0", "0", Outcome.OptionalPrompt)]
    [InlineData("1.0.3.7", "1.0.3.9", "1", Outcome.ListComparison)]
    public void TheVersionRulesDecideBetweenLaunchPromptAndDownload(string local, string server, string flag, Outcome expected)
    {
        m_Boot.SeedDataRoot(local, s_Data);
        m_Boot.PublishRelease(server, s_Data, flag);
        m_Boot.Start();

        // The panel and its popup may not exist in the first frames, hence the null checks.
        m_Boot.RunUntil(() => m_Boot.Launched || m_Boot.Boot.Panel?.VersionUpdatePopup?.ActiveSelf == true, "a launch or a prompt");

        // The launch is tested first, since the popup matters only while the boot is waiting. A
        // visible cancel button is what tells the optional prompt from the forced one.
        Outcome outcome = m_Boot.Launched
            ? (m_Boot.Server.RequestCount(BootHarness.ListPath) > 0 ? Outcome.ListComparison : Outcome.Launch)
            : m_Boot.Panel.CancelButton!.SceneObject.ActiveSelf ? Outcome.OptionalPrompt : Outcome.ForcedPrompt;
        Assert.Equal(expected, outcome);
        // The data root is already seeded, so the boot must not report the start of an extraction.
        Assert.DoesNotContain("dot_init|initname,开始解压|initid,2", m_Boot.Reports);
    }

    [Fact]
    public void TheLaunchWaitsATenthOfASecondThenHidesTheBootAndStartsTheFramework()
    {
        m_Boot.SeedDataRoot("1.0.3.7", s_Data);
        m_Boot.PublishRelease("1.0.3.7", s_Data);
        m_Boot.Start();
        m_Boot.RunUntil(() => m_Boot.Boot.State == CGamePreparedMgr.PreparedState.Prepared, "the prepared state");
        double prepared = m_Boot.World.Time.TimeAsDouble;

        // Eight frames of 0.01 s stay under the tenth of a second, so the finished panel must
        // still be visible.
        m_Boot.RunFor(0.08f, dt: 0.01f);
        Assert.False(m_Boot.Launched);
        Assert.True(m_Boot.Boot.SceneObject.ActiveSelf);
        Assert.Equal("Done", m_Boot.Panel.StepDescText!.Content);
        Assert.Equal(1f, m_Boot.Panel.ProgressBar!.Value);

        m_Boot.RunUntil(() => m_Boot.Launched, "the launch", dt: 0.01f);
        // The lower bound allows for rounding in the summed time, the upper one for up to two
        // frames beyond 0.1 s.
        Assert.InRange(m_Boot.World.Time.TimeAsDouble - prepared, 0.1 - 1e-6, 0.12);
        Assert.False(m_Boot.Boot.SceneObject.ActiveSelf);
        Assert.True(CMain.Instance!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void EqualListsDownloadNothingKeepTheVersionAndCompareAgainNextTime()
    {
        m_Boot.SeedDataRoot("1.0.3.7", s_Data);
        m_Boot.PublishRelease("1.0.3.9", s_Data);

        m_Boot.Start();
        m_Boot.RunToLaunch();
        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.Equal(2, m_Boot.Server.RequestCount(BootHarness.ListPath));
        Assert.Equal(0, m_Boot.Server.RequestCount("/update/bundles/ui.bundle"));
        Assert.Equal("1.0.3.7", m_Boot.ReadData("version.txt"));
        Assert.DoesNotContain("dot_init|initname,开始热更|initid,4", m_Boot.Reports);
    }

    [Fact]
    public void SkippingTheOptionalUpdateIsRememberedForThatServerVersionOnly()
    {
        m_Boot.SeedDataRoot("1.0.3.7", s_Data);
        m_Boot.PublishRelease("1.0.4.0", s_Data);
        m_Boot.Start();
        m_Boot.RunUntil(() => m_Boot.Boot.Panel?.VersionUpdatePopup?.ActiveSelf == true, "the optional prompt");

        CUIGamePreparedPanel panel = m_Boot.Panel;
        Assert.Equal(CGamePreparedMgr.NewVersionTips, panel.VersionUpdateTipsText!.Content);
        Assert.Equal(120f, panel.OkButton!.Transform.LocalPosition.X);
        Assert.Equal(-120f, panel.CancelButton!.Transform.LocalPosition.X);
        Assert.Equal(panel.OkButton.Transform.LocalPosition.Y, panel.CancelButton.Transform.LocalPosition.Y);

        // Opening the store does not answer the prompt: the popup stays until the player skips the
        // update.
        panel.OkButton.OnClick.Invoke();
        Assert.Equal([BootHarness.StoreUrl], m_Boot.OpenedUrls);
        Assert.True(panel.VersionUpdatePopup!.ActiveSelf);

        // Skipping closes the popup and reaches the prepared state within the click, without a
        // frame in between.
        panel.CancelButton.OnClick.Invoke();
        Assert.False(panel.VersionUpdatePopup.ActiveSelf);
        Assert.Equal(CGamePreparedMgr.PreparedState.Prepared, m_Boot.Boot.State);
        m_Boot.RunToLaunch();
        Assert.Equal("1.0.4.0", m_Boot.StoredSettings().GetString(CGamePreparedMgr.UpdateTipVersionKey));
        Assert.Equal(0, m_Boot.Server.RequestCount(BootHarness.ListPath));

        m_Boot.Start();
        m_Boot.RunToLaunch();
        Assert.False(m_Boot.Panel.VersionUpdatePopup!.ActiveSelf);

        m_Boot.PublishRelease("1.0.5.0", s_Data);
        m_Boot.Start();
        m_Boot.RunUntil(() => m_Boot.Boot.Panel?.VersionUpdatePopup?.ActiveSelf == true, "the prompt for a newer version");
        Assert.False(m_Boot.Launched);
    }

    [Fact]
    public void TheForcedPromptOnlyOpensTheStoreAndTheBootNeverGoesOn()
    {
        m_Boot.SeedDataRoot("1.0.3.7", s_Data);
        m_Boot.StoredSettings().SetString(CGamePreparedMgr.UpdateTipVersionKey, "1.0.4.0");
        m_Boot.PublishRelease("1.0.4.0", s_Data, flag: "1");
        m_Boot.Start();
        m_Boot.RunUntil(() => m_Boot.Boot.Panel?.VersionUpdatePopup?.ActiveSelf == true, "the forced prompt");

        CUIGamePreparedPanel panel = m_Boot.Panel;
        Assert.False(panel.CancelButton!.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.OkButton!.Transform.LocalPosition.X);
        for (int i = 0; i < 3; i++)
        {
            panel.OkButton.OnClick.Invoke();
        }

        // Two seconds are far longer than the launch delay of a tenth of a second, so a boot that
        // went on would have launched by now.
        m_Boot.RunFor(2f);
        Assert.Equal(3, m_Boot.OpenedUrls.Count);
        Assert.True(panel.VersionUpdatePopup!.ActiveSelf);
        Assert.Equal(CGamePreparedMgr.PreparedState.CheckVersion, m_Boot.Boot.State);
        Assert.Equal("Check Version", panel.StepDescText!.Content);
        Assert.False(m_Boot.Launched);
    }

    [Fact]
    public void AStoreAddressThatIsNoWebOrStorePageIsNotOpened()
    {
        m_Boot.SeedDataRoot("1.0.3.7", s_Data);
        // The fifth line holds the address the OK button opens, here a file address. Flag 1 on a
        // higher third part brings up the forced prompt that offers the button.
        m_Boot.Server.Serve(BootHarness.ControlPath, "1.0.4.0,1\n1.0.4.0,1\nhttp://127.0.0.1:1/u\nx\nfile:///etc/passwd\nx\n");
        m_Boot.Start();
        m_Boot.RunUntil(() => m_Boot.Boot.Panel?.VersionUpdatePopup?.ActiveSelf == true, "the forced prompt");

        m_Boot.Panel.OkButton!.OnClick.Invoke();

        Assert.Empty(m_Boot.OpenedUrls);
        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "is not a web or store address"));
    }

    [Fact]
    public void AnUpdateServerAnswering500LaunchesWithTheLocalData()
    {
        m_Boot.SeedDataRoot("1.0.3.7", s_Data);
        m_Boot.PublishRelease("1.0.3.9", s_Data);
        m_Boot.Server.Fail(BootHarness.ControlPath, 500);

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "request update_control.txt : HTTP/1.1 500"));
        Assert.True(m_Boot.Log.Contains(LogLevel.Info, "服务器版本: 1.0.3.7"));
        Assert.Equal(0, m_Boot.Server.RequestCount(BootHarness.ListPath));
    }

    [Fact]
    public void AStalledUpdateServerIsGivenUpAndTheGameStartsWithTheLocalData()
    {
        m_Boot.SeedDataRoot("1.0.3.7", s_Data);
        m_Boot.Server.Stall(BootHarness.ControlPath);
        m_Boot.Start();
        m_Boot.RunUntil(() => m_Boot.Server.RequestCount(BootHarness.ControlPath) == 1, "the update-control request");
        // The wait is measured on unscaled time from the frame in which the server was seen to
        // have the request.
        double asked = m_Boot.World.Time.UnscaledTimeAsDouble;

        // 76 frames of 0.25 s make 19 s, still short of the 20 s limit. The range below leaves up
        // to a second for the launch delay and the coarse frames.
        m_Boot.RunFor(19f, dt: 0.25f);
        Assert.Equal(CGamePreparedMgr.PreparedState.CheckVersion, m_Boot.Boot.State);
        m_Boot.RunUntil(() => m_Boot.Launched, "the launch after the stall", dt: 0.25f);

        Assert.InRange(m_Boot.World.Time.UnscaledTimeAsDouble - asked, 20.0, 21.0);
        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "request update_control.txt : no data for 20 s"));
    }

    /// <summary>
    /// The files fail in different ways: free text, a part that is no number, a missing flag, too
    /// few lines, a negative part and a part of 300. The last two have enough lines, so only their
    /// version can be at fault.
    /// </summary>
    [Theory]
    [InlineData("this is not an update-control file")]
    [InlineData("1.0.x.9,0\n1.0.x.9,0\nhttp://127.0.0.1:1/u\nhttp://127.0.0.1:1/u\ns\ns\n")]
    [InlineData("1.0.3.9\n1.0.3.9\nhttp://127.0.0.1:1/u\nhttp://127.0.0.1:1/u\ns\ns\n")]
    [InlineData("1.0.3.9,0\n1.0.3.9,0\n")]
    [InlineData("-1.0.3.9,0\n\n\n\n\n\n")]
    [InlineData("1.0.300.9,0\n\n\n\n\n\n")]
    public void AMalformedUpdateControlFileFallsBackToVersionOneAndLaunches(string control)
    {
        m_Boot.SeedDataRoot("1.0.3.7", s_Data);
        m_Boot.Server.Serve(BootHarness.ControlPath, control);

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "解析服务器热更信息文件出错 : "));
        Assert.True(m_Boot.Log.Contains(LogLevel.Info, "服务器版本: 1.0.0.0"));
        Assert.Equal(0, m_Boot.Server.RequestCount(BootHarness.ListPath));
    }

    /// <summary>
    /// The address is stored as it came and is judged only when the request is due. An empty one
    /// gets the same error as one with another scheme.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/update_control.txt")]
    [InlineData("")]
    public void AnUpdateAddressThatIsNotHttpIsNotRequested(string updateUrl)
    {
        m_Boot.SeedDataRoot("1.0.3.7", s_Data);
        m_Boot.ServeParams(updateUrl);

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.Equal(updateUrl, CAppConst.UPDATE_URL);
        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "request update_control.txt : the address"));
        Assert.Equal(0, m_Boot.Server.RequestCount(BootHarness.ControlPath));
    }

    [Fact]
    public void AnUnreadableLocalVersionLaunchesWithTheLocalData()
    {
        m_Boot.SeedDataRoot("one.zero", s_Data);
        m_Boot.PublishRelease("1.0.3.9", s_Data);

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "the local version cannot be compared"));
        Assert.Equal(0, m_Boot.Server.RequestCount(BootHarness.ListPath));
    }
}
