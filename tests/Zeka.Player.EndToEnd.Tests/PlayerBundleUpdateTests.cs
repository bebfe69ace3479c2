/*
 * Plays a hot update from start to finish against a local update server. Set-up writes two
 * versions of a game that differ in the version number and the colour of one image, packs the
 * first into the player's assets and releases the second to the server. The test then runs a
 * headless session until the script logs the image's colour. The server's request log shows which
 * data files were fetched to get there.
 */
using Zeka.Deploy.Serving;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Player.Options;
using Zeka.Player.Startup;

namespace Zeka.Player.EndToEnd.Tests;

/// <summary>A hot update that changes one image downloads that image's bundle only, and the game then shows the new image.</summary>
[Collection(InProcessHostCollection.Name)]
public sealed class PlayerBundleUpdateTests : IAsyncLifetime
{
    /// <summary>
    /// The script logs the colour of one pixel, which is enough to tell the versions apart because
    /// the image is a single solid colour.
    /// </summary>
    private const string GameScript = """
        luaMain = {}
        function luaMain.init(self)
          local sprite = Host.CResourceMgr.Instance:LoadSprite('art', 'logo')
          local c = sprite.Texture:GetPixel(0, 0)
          Host.EngineLog.Info('game: logo ' .. c.R .. ',' .. c.G .. ',' .. c.B)
        end
        function luaMain.onUpdate(self) end
        function luaMain.onCoUpdate(self) end
        function luaMain.onFixedUpdate(self) end
        function luaMain.onLateUpdate(self) end
        """;

    private readonly TempFolder m_Temp = new();
    private readonly MemoryLogSink m_Log = new();
    /// <summary>
    /// Record fills this list from the server's request log while the test reads it, so both take
    /// the lock on it.
    /// </summary>
    private readonly List<string> m_Downloads = new();
    private UpdateServer m_Server = null!;

    public async Task InitializeAsync()
    {
        CAppConst.ResetSettings();
        // The blue value also sets the red one as 255 - blue, so "game" gets a red logo of 255, 0,
        // 0 and "next" a blue one of 0, 0, 255. The script, the panel and the sound are the same
        // in both and should not be downloaded.
        foreach ((string folder, string version, byte blue) in new[] { ("game", "1.0.0.0", (byte)0), ("next", "1.0.0.1", (byte)255) })
        {
            m_Temp.Write(folder + "/lua/luaMain.lua", GameScript);
            m_Temp.Write(folder + "/version.txt", version);
            WriteBytes(folder + "/bundles/art/logo.png", PngImage.Solid(2, 2, (byte)(255 - blue), 0, blue));
            m_Temp.Write(folder + "/bundles/screens/panel.prefab.json", """{ "name": "Panel", "components": [ { "type": "Image", "sprite": { "asset": "art:logo" } } ] }""");
            WriteBytes(folder + "/bundles/sounds/beep.wav", WavFile.Tone(440, 0.05));
        }

        Assert.Equal(0, ToolRun.Of("pack", m_Temp["game"], m_Temp["app/StreamingAssets"]).ExitCode);
        Directory.CreateDirectory(m_Temp["update"]);
        // The server has to run before the release is made, because the release is given its
        // download address.
        m_Server = new UpdateServer(new UpdateServerOptions { RootFolder = m_Temp["update"], RequestLog = Record });
        await m_Server.StartAsync();
        Assert.Equal(0, ToolRun.Of("release", m_Temp["next"], "1.0.0.1", m_Temp["update"], "--base-url", m_Server.DownloadBaseUrl).ExitCode);
    }

    public async Task DisposeAsync()
    {
        // The script environment and settings are process-wide and must not leak into the next
        // test. The server is stopped before the folder it serves is deleted.
        CXLuaMgr.Instance.Dispose();
        CAppConst.ResetSettings();
        await m_Server.DisposeAsync();
        m_Temp.Dispose();
    }

    [Fact]
    public void TheUpdateDownloadsTheChangedBundleOnlyAndTheGameShowsTheNewImage()
    {
        // A world of the test's own (set here: the flow of the set-up does not reach the test).
        World.Current = new World(new LogSinkSet(m_Log));
        PlayerOptions options = PlayerOptionsParser.Parse([
            "--headless", "--data-dir", m_Temp["persistent"], "--data-path", m_Temp["app"],
            "--update-url", m_Server.UpdateControlUrl, "--params-url", m_Server.ParamsUrl]);
        // The block closes the session before the results are checked, so the game makes no
        // further requests while the downloads are compared.
        using (PlayerSession session = PlayerSession.Start(options))
        {
            // The loop stops at the first logo line, whatever its colour. If the old image were
            // shown, the line would read 255,0,0 and the check below would fail at once, without
            // waiting out the 1200 frames.
            for (int frame = 0; frame < 1200 && !m_Log.Contains(LogLevel.Info, "game: logo"); frame++)
            {
                session.Step();
                Thread.Sleep(1);
            }
        }

        Assert.True(m_Log.Contains(LogLevel.Info, "game: logo 0,0,255"), "the game did not show the new image; log:\n" + string.Join('\n', m_Log.Entries.Select(e => e.Message)));
        lock (m_Downloads)
        {
            // The list must match exactly, so a second request for "art" would fail the test just
            // as a request for "screens" or "sounds" would.
            Assert.Equal(["/art"], m_Downloads);
        }
    }

    private void Record(string line)
    {
        // Data file requests only: not the control file, the list or the launch parameters.
        string[] parts = line.Split(' ');
        // The request line is split at spaces into method and path, so "GET /art" is kept as
        // "/art". A line with fewer than two parts is skipped before its path is read.
        if (parts.Length > 1 && parts[0] == "GET" && !parts[1].Contains("update_control", StringComparison.Ordinal)
            && !parts[1].EndsWith("files.txt", StringComparison.Ordinal) && !parts[1].Contains("ServerLink", StringComparison.Ordinal))
        {
            lock (m_Downloads)
            {
                m_Downloads.Add(parts[1]);
            }
        }
    }

    private void WriteBytes(string relative, byte[] bytes)
    {
        // The bundle folders do not exist when their first file is written, so the parent folder
        // is created each time, which does nothing if it is already there.
        Directory.CreateDirectory(Path.GetDirectoryName(m_Temp[relative])!);
        File.WriteAllBytes(m_Temp[relative], bytes);
    }
}
