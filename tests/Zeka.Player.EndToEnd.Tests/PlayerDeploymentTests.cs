/*
 * Starts the player in this process without a window and checks which deployment it sets up: the
 * sample game behind a loopback server, or the addresses and data path given as arguments. Tests
 * that need a session call Start, which parses the arguments, then read the outcome from the
 * CAppConst settings, World.Current, the memory log, the disk and HTTP requests. Each session is
 * disposed before the temp folder that holds its data.
 */
using System.Net.Sockets;
using System.Text.Json;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Player.Options;
using Zeka.Player.Startup;

namespace Zeka.Player.EndToEnd.Tests;

/// <summary>
/// CAppConst holds its settings in static members, so this class shares a collection with the other
/// in-process test class: xUnit does not run classes of one collection in parallel.
/// </summary>
[Collection(InProcessHostCollection.Name)]
public sealed class PlayerDeploymentTests : IDisposable
{
    private readonly TempFolder m_Temp = new();
    private readonly MemoryLogSink m_Log = new();
    private readonly HttpClient m_Http = new();

    public PlayerDeploymentTests()
    {
        CAppConst.ResetSettings();
        // A world of the test's own: the sessions it starts log here only, whatever runs beside it.
        World.Current = new World(new LogSinkSet(m_Log));
    }

    public void Dispose()
    {
        // Resetting here too keeps the addresses set by the last session from reaching the next
        // test class.
        CAppConst.ResetSettings();
        m_Http.Dispose();
        m_Temp.Dispose();
    }

    [Fact]
    public async Task ByDefaultThePlayerServesTheSamplesNewerReleaseOnLoopback()
    {
        string served;
        using (PlayerSession session = Start([]))
        {
            Assert.NotNull(session.SampleDeployment);
            string baseUrl = session.SampleDeployment.Server.DownloadBaseUrl;
            Assert.StartsWith("http://127.0.0.1:", baseUrl);
            Assert.Equal(baseUrl + "/update_control.txt", CAppConst.UPDATE_URL);
            Assert.StartsWith(baseUrl + "/ServerLink/server/getUrl4codeAndType?code=", CAppConst.DYNAMIC_PARAM_URL);

            string control = await m_Http.GetStringAsync(CAppConst.UPDATE_URL);
            // The whole text is compared, so line order, bare line feeds and the trailing empty
            // lines all count, and the base address must not end in a slash.
            Assert.Equal($"1.0.0.1,0\n1.0.0.1,0\n{baseUrl}\n{baseUrl}\n\n\n", control);

            (string updateUrl, string gameServerUrl) = await ReadParamsAsync(CAppConst.DYNAMIC_PARAM_URL);
            Assert.Equal(CAppConst.UPDATE_URL, updateUrl);
            Assert.Equal(baseUrl + "/game", gameServerUrl);
            Assert.Equal(gameServerUrl, CAppConst.GAME_SERVER_URL);
            Assert.Contains("\"time\":", await m_Http.GetStringAsync(gameServerUrl + "/time"));

            string root = Path.Combine(World.Current.App.PersistentPath, SampleDeployment.UpdateFolderName);
            ListedFile[] list = ListedFile.ReadList(root);
            // Compares sequences, so the order of the listed paths matters as well as their
            // presence.
            Assert.Equal(StarCatchSample.ListedPaths(StarCatchSample.Shipped, StarCatchSample.HotUpdate), list.Select(f => f.Path));
            foreach (ListedFile file in list)
            {
                // Served bytes are matched to the file on disk, and the file to its list entry,
                // which ties the download to the list.
                byte[] bytes = await m_Http.GetByteArrayAsync(baseUrl + "/" + file.Path);
                Assert.Equal(File.ReadAllBytes(Path.Combine(root, file.Path)), bytes);
                file.AssertDescribes(root);
            }

            // Copied out because the port is probed only after the using block has disposed the
            // session.
            served = baseUrl;
        }

        // Stopped with the session.
        var port = new Uri(served).Port;
        using var client = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => client.ConnectAsync("127.0.0.1", port));
    }

    [Fact]
    public async Task AnUpdateAddressFromTheCommandLineIsKeptAndTheServedParametersCarryIt()
    {
        using PlayerSession session = Start(["--update-url", "http://127.0.0.1:9/update_control.txt", "--game-server-url", "http://127.0.0.1:9"]);

        // No parameter address was given, so the sample server still starts to supply that one.
        Assert.NotNull(session.SampleDeployment);
        Assert.Equal("http://127.0.0.1:9/update_control.txt", CAppConst.UPDATE_URL);
        (string updateUrl, string gameServerUrl) = await ReadParamsAsync(CAppConst.DYNAMIC_PARAM_URL);
        Assert.Equal("http://127.0.0.1:9/update_control.txt", updateUrl);
        Assert.Equal("http://127.0.0.1:9", gameServerUrl);
    }

    [Theory]
    [InlineData("http://127.0.0.1:9/u.txt", "--update-url", "http://127.0.0.1:9/u.txt", "--params-url", "http://127.0.0.1:9/p")]
    [InlineData(CDeploymentSettings.DefaultUpdateUrl, "--data-path", "own-data")]
    public void BothAddressesOrOwnDataMeanNoSampleServer(string expectedUpdateUrl, params string[] args)
    {
        // Attribute arguments must be constants, but the temp folder's path is known only at run
        // time, so it is put in here.
        string[] resolved = args.Select(a => a == "own-data" ? m_Temp["own-data"] : a).ToArray();

        using PlayerSession session = Start(resolved);

        Assert.Null(session.SampleDeployment);
        Assert.Equal(expectedUpdateUrl, CAppConst.UPDATE_URL);
        Assert.False(Directory.Exists(Path.Combine(World.Current.App.PersistentPath, SampleDeployment.UpdateFolderName)));
    }

    [Fact]
    public async Task EachStartReleasesTheSampleAfreshForItsNewPort()
    {
        string root;
        using (PlayerSession first = Start([]))
        {
            root = Path.Combine(World.Current.App.PersistentPath, SampleDeployment.UpdateFolderName);
        }

        // Edited between the two sessions: if the second start kept the existing release, this
        // text would survive and the last assertion would fail.
        File.WriteAllText(Path.Combine(root, "data", "packs.txt"), "changed by hand");
        using PlayerSession second = Start([]);

        // The release is built in the background; the server answers once it is done.
        await second.SampleDeployment!.Ready.WaitAsync(TimeSpan.FromSeconds(30));
        string baseUrl = second.SampleDeployment!.Server.DownloadBaseUrl;
        // The line feed ends the port number: without it, an address ending in :5000 would also be
        // found in one ending in :50001.
        Assert.Contains(baseUrl + "\n", File.ReadAllText(Path.Combine(root, "update_control.txt")));
        foreach (ListedFile file in ListedFile.ReadList(root))
        {
            file.AssertDescribes(root);
        }

        Assert.NotEqual("changed by hand", File.ReadAllText(Path.Combine(root, "data", "packs.txt")));
    }

    [Fact]
    public void TheDataPathOptionSetsTheEnginesDataPathAndMissingDataIsReported()
    {
        // The list alone is enough to avoid the warning; the script it names is never written.
        m_Temp.Write("game/StreamingAssets/files.txt", "lua/luaMain.lua|00|1");

        // The slash added here must be gone from DataPath, or paths built from it would contain a
        // double slash.
        using (PlayerSession session = Start(["--data-path", m_Temp["game"] + "/"]))
        {
            Assert.Equal(m_Temp["game"], World.Current.App.DataPath);
            Assert.Equal(m_Temp["game"] + "/StreamingAssets/", CAppConst.AppContentPath);
            Assert.Equal(0, m_Log.Count(LogLevel.Warning, "No packaged data"));
        }

        // This package is never created, so one warning is expected. Both sessions write to the
        // same log, and the count of 0 above makes the 1 below belong to this start.
        using (PlayerSession session = Start(["--data-path", m_Temp["game.apk"], "--platform", "android"]))
        {
            Assert.Equal("jar:file://" + m_Temp["game.apk"] + "!/assets/", CAppConst.AppContentPath);
            Assert.Equal(1, m_Log.Count(LogLevel.Warning, "No packaged data: expected the zip package " + m_Temp["game.apk"]));
        }
    }

    [Fact]
    public void AMissingDataPathValueIsABadOption()
    {
        // The option comes last with no value after it. Run must report this through its exit
        // code, not an exception; the text output is discarded.
        Assert.Equal(PlayerApp.ExitBadOptions, PlayerApp.Run(["--headless", "--data-path"], TextWriter.Null, TextWriter.Null));
    }

    private PlayerSession Start(string[] args)
    {
        // Every session of a test gets the same persistent folder, which the restart test relies
        // on to find the first session's release.
        PlayerOptions options = PlayerOptionsParser.Parse(["--headless", "--data-dir", m_Temp["persistent"], .. args]);
        return PlayerSession.Start(options);
    }

    /// <summary>
    /// The "data" property is a string that itself contains JSON, hence the two parses. Both values
    /// are read out as strings before the documents are disposed.
    /// </summary>
    private async Task<(string UpdateUrl, string GameServerUrl)> ReadParamsAsync(string url)
    {
        using JsonDocument envelope = JsonDocument.Parse(await m_Http.GetStringAsync(url));
        using JsonDocument parameters = JsonDocument.Parse(envelope.RootElement.GetProperty("data").GetString()!);
        return (parameters.RootElement.GetProperty("updateUrl").GetString()!, parameters.RootElement.GetProperty("gameServerUrl").GetString()!);
    }
}
