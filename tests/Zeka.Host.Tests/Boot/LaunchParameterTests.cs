/*
 * Runs the whole boot against a local HTTP server and checks where its launch parameters come
 * from: the reply of the parameter service, a message from the native side, or the built-in
 * settings when neither is usable. The constructor gives package, data root and release the same
 * version and files, so the version check has nothing to download and the launch depends on the
 * parameters alone. Each test sets the server's answer first, then starts the boot and steps
 * frames until the launch. The outcome is read from the static CAppConst, the log and the request
 * count per path.
 */
using System.Text.Json;
using Zeka.Engine.Platform;
using Zeka.Host.Boot;
using Zeka.Host.Core;

namespace Zeka.Host.Tests.Boot;

public sealed class LaunchParameterTests : IDisposable
{
    private static readonly Dictionary<string, byte[]> s_Data = BootHarness.Files(("lua/luaMain.lua", "print('x')"));

    private readonly BootHarness m_Boot = new();

    public LaunchParameterTests()
    {
        m_Boot.WritePackage("1.0.0.1", s_Data);
        m_Boot.SeedDataRoot("1.0.0.1", s_Data);
        m_Boot.PublishRelease("1.0.0.1", s_Data);
    }

    public void Dispose() => m_Boot.Dispose();

    /// <summary>
    /// Builds the record in the form the native side sends it. The service reply carries the same
    /// record as a JSON text inside its "data" field, so there it is serialized twice.
    /// </summary>
    private static string NativeParam(string reviewVersion, string updateUrl, string gameServerUrl) =>
        JsonSerializer.Serialize(new { reviewVersion, updateUrl, gameServerUrl });

    [Theory]
    [InlineData("1.0.0", true)]
    [InlineData("1.0.0.0", false)]
    [InlineData(null, false)]
    public void TheReplySetsTheReviewStateAndReplacesTheAddresses(string? reviewVersion, bool underReview)
    {
        string otherControl = m_Boot.Server.BaseUrl + "/other/update_control.txt";
        // The replaced address gets its own control file naming the local version, so the boot
        // launches from it. The two request counts below then prove that this address was asked
        // instead of the built-in one.
        m_Boot.Server.Serve("/other/update_control.txt", "1.0.0.1,0\n1.0.0.1,0\nx\nx\nx\nx\n");
        m_Boot.ServeParams(otherControl, reviewVersion, "https://game.example/v2");

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.Equal(underReview, CAppConst.REVIEW_STATE);
        Assert.Equal(otherControl, CAppConst.UPDATE_URL);
        Assert.Equal("https://game.example/v2", CAppConst.GAME_SERVER_URL);
        Assert.Equal(1, m_Boot.Server.RequestCount("/other/update_control.txt"));
        Assert.Equal(0, m_Boot.Server.RequestCount(BootHarness.ControlPath));
        Assert.True(m_Boot.Log.Contains(LogLevel.Info, "\"code\":200"));
        // A null review version adds nothing to the text, so in that case only the label is looked
        // for.
        Assert.True(m_Boot.Log.Contains(LogLevel.Info, "Tavrin 提审版本号：" + reviewVersion));
        Assert.True(m_Boot.Log.Contains(LogLevel.Info, "Tavrin 热更新地址：" + otherControl));
        Assert.True(m_Boot.Log.Contains(LogLevel.Info, "Tavrin 游戏服地址：https://game.example/v2"));
    }

    /// <summary>
    /// "data" is a valid but empty record. Missing fields overwrite the built-in settings with
    /// empty texts, and with an empty update address the control file is never requested.
    /// </summary>
    [Fact]
    public void ARecordWithoutItsFieldsAppliesThemEmptyAndTheGameStartsWithTheLocalData()
    {
        m_Boot.Server.Serve(BootHarness.ParamsPath, """{"code":200,"data":"{}","message":"ok"}""");

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.False(CAppConst.REVIEW_STATE);
        Assert.Equal("", CAppConst.UPDATE_URL);
        Assert.Equal("", CAppConst.GAME_SERVER_URL);
        Assert.Equal(0, m_Boot.Server.RequestCount(BootHarness.ControlPath));
    }

    [Fact]
    public void AReplyPastItsLimitKeepsTheBuiltInSettingsSilently()
    {
        string otherControl = m_Boot.Server.BaseUrl + "/other/update_control.txt";
        string data = NativeParam("1.0.0", otherControl, "https://game.example/v2");
        string reply = JsonSerializer.Serialize(new { code = 200, data, message = "ok" });
        // Trailing spaces keep the JSON valid while bringing the body to 65537 bytes, one more
        // than 64 * 1024. Only the size can therefore make the boot drop these otherwise usable
        // parameters.
        m_Boot.Server.Serve(BootHarness.ParamsPath, reply + new string(' ', 64 * 1024 + 1 - reply.Length));
        string builtIn = CDeploymentSettings.Current.UpdateUrl;

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.False(CAppConst.REVIEW_STATE);
        Assert.Equal(builtIn, CAppConst.UPDATE_URL);
        Assert.Equal(0, m_Boot.Server.RequestCount("/other/update_control.txt"));
        // An oversized reply is dropped before its form is judged, so the format error must not
        // appear.
        Assert.False(m_Boot.Log.Contains(LogLevel.Error, "the launch-parameter reply is not in the expected form"));
    }

    /// <summary>
    /// The bodies break the format at different depths: no JSON at all, a "data" text that is no
    /// JSON, no "data", "data" as an object instead of a text, an array at the top, and a code that
    /// is no number.
    /// </summary>
    [Theory]
    [InlineData("this is not JSON")]
    [InlineData("""{"code":200,"data":"not JSON either"}""")]
    [InlineData("""{"code":200,"message":"no data"}""")]
    [InlineData("""{"code":200,"data":{"updateUrl":"an object, not a text"}}""")]
    [InlineData("""[1, 2, 3]""")]
    [InlineData("""{"code":"two hundred","data":"{}"}""")]
    public void AReplyOutsideTheFormatKeepsTheBuiltInSettingsAndTheBootGoesOn(string body)
    {
        m_Boot.Server.Serve(BootHarness.ParamsPath, body);
        string builtIn = CDeploymentSettings.Current.UpdateUrl;

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "the launch-parameter reply is not in the expected form"));
        Assert.Equal(builtIn, CAppConst.UPDATE_URL);
        // The boot goes on with the built-in address, which leads to the harness's control file.
        Assert.Equal(1, m_Boot.Server.RequestCount(BootHarness.ControlPath));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    public void AnErrorStatusKeepsTheBuiltInSettingsSilently(int status)
    {
        m_Boot.Server.Fail(BootHarness.ParamsPath, status);

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.Equal(CDeploymentSettings.Current.UpdateUrl, CAppConst.UPDATE_URL);
        // Unlike a malformed reply, an error status leaves no log entry about the launch
        // parameters.
        Assert.DoesNotContain(m_Boot.Log.Entries, e => e.Message.Contains("launch-parameter", StringComparison.Ordinal));
    }

    [Fact]
    public void AServiceThatNeverAnswersIsGivenUpAfterEightSecondsOfFrames()
    {
        m_Boot.Server.Stall(BootHarness.ParamsPath);
        m_Boot.Start();

        // 79 frames of 0.1 s stay just below the eight seconds, and three more reach about 8.2 s.
        // The gap on both sides keeps rounding in the summed frame times from deciding the test.
        m_Boot.RunFor(7.9f, dt: 0.1f);
        Assert.Equal(CGamePreparedMgr.PreparedState.None, m_Boot.Boot.State);
        Assert.Equal(0, m_Boot.Server.RequestCount(BootHarness.ControlPath));

        m_Boot.RunFor(0.3f, dt: 0.1f);
        Assert.NotEqual(CGamePreparedMgr.PreparedState.None, m_Boot.Boot.State);
        m_Boot.RunToLaunch();
        Assert.Equal(CDeploymentSettings.Current.UpdateUrl, CAppConst.UPDATE_URL);
        Assert.False(CAppConst.REVIEW_STATE);
    }

    [Fact]
    public void TheNativeMessageAndTheRequestReachTheExtractionCheckOnce()
    {
        // The server counts a request before it waits at the gate, so the test can see that the
        // request is under way while its reply is still held back.
        ManualResetEventSlim reply = m_Boot.Server.Hold(BootHarness.ParamsPath);
        m_Boot.ServeParams("http://127.0.0.1:1/from-the-request", "1.0.0");
        m_Boot.Start();
        m_Boot.RunUntil(() => m_Boot.Server.RequestCount(BootHarness.ParamsPath) == 1, "the launch-parameter request");

        // The first message starts the version check within the call. The second arrives when the
        // check is already running, and its values must not show up in the settings.
        m_Boot.Boot.ListenCallBack(NativeParam("1.0.0", m_Boot.UpdateControlUrl, "https://game.example/native"));
        m_Boot.Boot.ListenCallBack(NativeParam("0", "http://127.0.0.1:1/second-message", "x"));
        Assert.Equal(CGamePreparedMgr.PreparedState.CheckVersion, m_Boot.Boot.State);
        // Only now does the service reply get through, with an address nobody listens on. The
        // extra half second after the launch gives a late reply time to do damage if it were
        // applied.
        reply.Set();
        m_Boot.RunToLaunch();
        m_Boot.RunFor(0.5f);

        // The local version is logged when the check begins, so a count of one means it began once
        // despite two messages and a reply.
        Assert.Equal(1, m_Boot.Log.Count(LogLevel.Info, "本地版本号: "));
        Assert.Equal(m_Boot.UpdateControlUrl, CAppConst.UPDATE_URL);
        Assert.Equal("https://game.example/native", CAppConst.GAME_SERVER_URL);
        Assert.True(CAppConst.REVIEW_STATE);
        Assert.True(m_Boot.Log.Contains(LogLevel.Info, "the launch parameters came after the native message"));
    }

    [Fact]
    public void ANativeMessageBeforeTheFirstFrameIsHandledWhenTheBootOpens()
    {
        m_Boot.Start();
        // No frame has been stepped since the start, so the message is kept until the boot opens.
        // It then takes the place of the service request, which is never sent.
        m_Boot.Boot.ListenCallBack(NativeParam("9.9", m_Boot.UpdateControlUrl, "https://game.example/early"));

        m_Boot.RunToLaunch();

        Assert.Equal(0, m_Boot.Server.RequestCount(BootHarness.ParamsPath));
        Assert.Equal("https://game.example/early", CAppConst.GAME_SERVER_URL);
        Assert.Equal(1, m_Boot.Log.Count(LogLevel.Info, "本地版本号: "));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("{ broken")]
    public void AnEmptyOrBrokenNativeMessageChangesNoSettingButStillStartsTheCheck(string? message)
    {
        // With the service stalled, only the native message can move the boot to the version
        // check. The single step opens the boot first, so the message is handled at once rather
        // than kept.
        m_Boot.Server.Stall(BootHarness.ParamsPath);
        m_Boot.Start();
        m_Boot.Step();

        m_Boot.Boot.ListenCallBack(message);

        Assert.Equal(CGamePreparedMgr.PreparedState.CheckVersion, m_Boot.Boot.State);
        Assert.Equal(CDeploymentSettings.Current.UpdateUrl, CAppConst.UPDATE_URL);
        Assert.Equal(CDeploymentSettings.Current.GameServerUrl, CAppConst.GAME_SERVER_URL);
        // Only the broken text is reported as an error; an empty or null message passes without
        // one.
        Assert.Equal(message == "{ broken", m_Boot.Log.Contains(LogLevel.Error, "the native launch parameters are not a parameter record"));
        m_Boot.RunToLaunch();
    }
}
