using Zeka.Engine.Platform;

namespace Zeka.Host.Tests.Boot;

public sealed class ServerListCheckTests : IDisposable
{
    private static readonly Dictionary<string, byte[]> s_Local = BootHarness.Files(
        ("lua/luaMain.lua", "print('local')"),
        ("data/x", "local x"));

    private readonly BootHarness m_Boot = new();

    public ServerListCheckTests()
    {
        m_Boot.WritePackage("1.0.3.7", s_Local);
        m_Boot.SeedDataRoot("1.0.3.7", s_Local);
    }

    public void Dispose() => m_Boot.Dispose();

    /// <summary>
    /// "%2e" is an encoded dot, so a URL parser reads /update/data/%2e%2e/%2e%2e/x11 as
    /// /update/data/../../x11, which is /x11. The second value is the path such a request would
    /// reach.
    /// </summary>
    [Theory]
    [InlineData("data/%2e%2e/%2e%2e/x11", "/x11")]
    [InlineData("data/%2E%2E/x11", "/update/x11")]
    [InlineData("data/.%2e/%2e./x11", "/x11")]
    public void APathWithPercentEncodedDotSegmentsIsRefusedAndNeverRequested(string path, string wouldReach)
    {
        var release = BootHarness.Files(("lua/luaMain.lua", "print('v2')"), ("data/x", "local x"), (path, "outside"));
        m_Boot.PublishRelease("1.0.3.9", release);
        // The target exists on the server, so a request for it would succeed and be counted.
        m_Boot.Server.Serve(wouldReach, "outside");

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.Equal(0, m_Boot.Server.RequestCount(wouldReach));
        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "the path \"" + path + "\" in the server's files.txt is refused"), m_Boot.LogText());
        // The version still advances, and the saved list lacks the refused path, so list and
        // folder agree.
        Assert.Equal("1.0.3.9", m_Boot.ReadData("version.txt"));
        Assert.DoesNotContain(path, m_Boot.ReadData("files.txt"));
        m_Boot.AssertDataRootMatchesList();
    }

    /// <summary>
    /// {0} becomes the MD5 of "new" and 3 is its length. The first line needs data/x to be a folder
    /// although it is listed as a file; the second case lists data/y twice with different hashes.
    /// </summary>
    [Theory]
    [InlineData("data/x/y|{0}|3\n", "\"data/x\" is listed as a file and as the folder of \"data/x/y\"")]
    [InlineData("data/y|{0}|3\ndata/y|0123456789abcdef0123456789abcdef|3\n", "\"data/y\" is listed twice")]
    public void AListThatContradictsItselfIsRefusedAndTheGameStartsWithTheLocalData(string extraLines, string reason)
    {
        byte[] bytes = "new"u8.ToArray();
        var release = BootHarness.Files(("lua/luaMain.lua", "print('v2')"), ("data/x", "new x"));
        string list = BootHarness.ListOf(release) + string.Format(extraLines, BootHarness.Md5(bytes));
        m_Boot.PublishRelease("1.0.3.9", release, list: list);
        // Both extra files can be downloaded, so a refusal can only come from the list itself.
        m_Boot.Server.Serve("/update/data/x/y", bytes);
        m_Boot.Server.Serve("/update/data/y", bytes);

        m_Boot.Start();
        m_Boot.RunToLaunch();

        // As a failed list request: no prompt, no download, the local data; the next start asks again.
        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "CGamePreparedMgr Error : the server's files.txt is refused: " + reason), m_Boot.LogText());
        Assert.True(m_Boot.Log.Contains(LogLevel.Error, "nothing is downloaded and the game starts with the local data"));
        Assert.False(m_Boot.Log.Contains(LogLevel.Info, "prompt"), m_Boot.LogText());
        Assert.Equal(["/params", "/update/update_control.txt", "/update/files.txt"], m_Boot.Server.RequestOrder);
        Assert.Equal("1.0.3.7", m_Boot.ReadData("version.txt"));
        Assert.Equal("local x", m_Boot.ReadData("data/x"));
    }
}
