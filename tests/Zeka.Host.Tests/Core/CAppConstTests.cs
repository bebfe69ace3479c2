/*
 * Tests the paths, addresses and settings that CAppConst hands out as static members. They draw on
 * World.Current and CDeploymentSettings.Current, which are static too, so the constructor installs
 * a new world and new deployment settings before a test body runs. The tests then change the world
 * or the deployment and read CAppConst again to see whether the change shows through. QueryNumber
 * is the shared check for the time stamp that RealHotUpdateUrl puts after the question mark.
 */
using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;

namespace Zeka.Host.Tests.Core;

public sealed class CAppConstTests : IDisposable
{
    private readonly World m_World = new();

    public CAppConstTests()
    {
        World.Current = m_World;
        CDeploymentSettings.Current = new CDeploymentSettings();
        // A value written by an earlier test would hide the deployment settings, since a written
        // value wins until ResetSettings is called.
        CAppConst.ResetSettings();
    }

    public void Dispose()
    {
        CDeploymentSettings.Current = new CDeploymentSettings();
        CAppConst.ResetSettings();
    }

    [Fact]
    public void StoragePathsFollowTheCurrentPersistentPath()
    {
        m_World.App.PersistentPath = "/data/user/0/app/files";

        Assert.Equal("/data/user/0/app/files/zeka/", CAppConst.AssetBundleRootPath);
        Assert.Equal("/data/user/0/app/files/zeka/lua/", CAppConst.LuaFilePath);
        Assert.Equal("/data/user/0/app/files/data", CAppConst.DataFileFolderPath);

        // Computed on every read: a new world or a new path shows at once.
        var next = new World();
        next.App.PersistentPath = "/tmp/other";
        World.Current = next;
        Assert.Equal("/tmp/other/zeka/", CAppConst.AssetBundleRootPath);
    }

    /// <summary>
    /// On Android the data path is wrapped in a jar address, where the third slash after "file:" is
    /// the first character of the data path itself. Platform 2 gives the same StreamingAssets form
    /// as the Windows editor.
    /// </summary>
    [Theory]
    [InlineData(ApplicationInfo.PlatformAndroid, "/data/app/base.apk", "jar:file:///data/app/base.apk!/assets/")]
    [InlineData(ApplicationInfo.PlatformIPhone, "/var/app/Zeka.app/Data", "/var/app/Zeka.app/Data/Raw/")]
    [InlineData(ApplicationInfo.PlatformWindowsEditor, "C:/Zeka/Assets", "C:/Zeka/Assets/StreamingAssets/")]
    [InlineData(2, "/opt/zeka/data", "/opt/zeka/data/StreamingAssets/")]
    public void ContentPathDependsOnThePlatform(int platformId, string dataPath, string expected)
    {
        m_World.App.PlatformId = platformId;
        m_World.App.DataPath = dataPath;

        Assert.Equal(expected, CAppConst.AppContentPath);
    }

    [Fact]
    public void RealHotUpdateUrlAddsTheCurrentUtcMilliseconds()
    {
        CAppConst.UPDATE_URL = "http://127.0.0.1:8080/update_control.txt";

        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        string first = CAppConst.RealHotUpdateUrl;
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Without the pause both reads could fall in the same millisecond, and the strict
        // comparison below would fail.
        Thread.Sleep(5);
        string second = CAppConst.RealHotUpdateUrl;

        long stamp = QueryNumber(first, "http://127.0.0.1:8080/update_control.txt?");
        // The bounds are cut down to whole milliseconds while the stamp is rounded to the nearest
        // one, so a call at 125.6 ms gives 126 when after is 125. Hence the extra 1.
        Assert.InRange(stamp, before, after + 1);
        Assert.True(QueryNumber(second, "http://127.0.0.1:8080/update_control.txt?") > stamp);
    }

    [Fact]
    public void WritingRealHotUpdateUrlSetsTheUpdateUrl()
    {
        CAppConst.RealHotUpdateUrl = "abc";

        Assert.Equal("abc", CAppConst.UPDATE_URL);
        // Called for its checks alone: the setter stores the text as given, and the getter adds
        // the question mark and the digits.
        QueryNumber(CAppConst.RealHotUpdateUrl, "abc?");
    }

    [Fact]
    public void SettingsStartFromTheDeploymentUntilWritten()
    {
        CDeploymentSettings.Current.UpdateUrl = "http://127.0.0.1:8080/update_control.txt";
        CDeploymentSettings.Current.GameServerUrl = "http://127.0.0.1:8081";
        CDeploymentSettings.Current.ParamsServiceUrl = "http://127.0.0.1:8082/params";
        CDeploymentSettings.Current.ScriptKey = "12345678";

        Assert.Equal("http://127.0.0.1:8080/update_control.txt", CAppConst.UPDATE_URL);
        Assert.Equal("http://127.0.0.1:8081", CAppConst.GAME_SERVER_URL);
        Assert.Equal("http://127.0.0.1:8082/params?code=" + CDeploymentSettings.DefaultAppCode + "&type=all", CAppConst.DYNAMIC_PARAM_URL);
        Assert.Equal("12345678", CAppConst.ENCODE_KEY);

        // Launch parameters may write empty addresses; they stay as written.
        CAppConst.UPDATE_URL = string.Empty;
        CAppConst.GAME_SERVER_URL = "http://127.0.0.1:9000";
        CAppConst.REVIEW_STATE = true;
        // Replacing the deployment shows that values already written no longer depend on it.
        CDeploymentSettings.Current = new CDeploymentSettings();
        Assert.Equal(string.Empty, CAppConst.UPDATE_URL);
        Assert.Equal("http://127.0.0.1:9000", CAppConst.GAME_SERVER_URL);

        CAppConst.ResetSettings();
        Assert.Equal(CDeploymentSettings.DefaultUpdateUrl, CAppConst.UPDATE_URL);
        Assert.Equal(CDeploymentSettings.DefaultGameServerUrl, CAppConst.GAME_SERVER_URL);
        Assert.False(CAppConst.REVIEW_STATE);
        Assert.Equal("MaLoPeQu", CAppConst.ENCODE_KEY);
    }

    [Fact]
    public void RealHotUpdateUrlTakesItsTimeFromTheWorldsClock()
    {
        CAppConst.UPDATE_URL = "http://127.0.0.1:8080/update_control.txt";
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 5, 0, 0, 123, TimeSpan.Zero));
        m_World.Time.RealTime = clock;

        Assert.Equal("http://127.0.0.1:8080/update_control.txt?1798088400123", CAppConst.RealHotUpdateUrl);
        // 123 + 2.6 = 125.6, which rounds to 126; cutting off the fraction would give 125.
        clock.Advance(TimeSpan.FromMilliseconds(2.6));
        Assert.Equal("http://127.0.0.1:8080/update_control.txt?1798088400126", CAppConst.RealHotUpdateUrl);
    }

    /// <summary>
    /// Fails unless one or more digits, and nothing else, follow the prefix. The result is a long
    /// because a stamp of 13 digits does not fit an int.
    /// </summary>
    private static long QueryNumber(string url, string expectedPrefix)
    {
        Assert.StartsWith(expectedPrefix, url, StringComparison.Ordinal);
        string digits = url[expectedPrefix.Length..];
        Assert.Matches("^[0-9]+$", digits);
        return long.Parse(digits, CultureInfo.InvariantCulture);
    }
}
