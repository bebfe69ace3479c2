/*
 * Packs a small game with three bundles, plays it in a headless session and follows the bundles
 * from opening to closing. The Lua script does the loading and releasing and reports through the
 * log, which the test polls to learn how far the game has come. While the game runs the test keeps
 * a reference to each opened bundle, then uses these to see in which frame each one closes. The
 * host's settings and script environment are process-wide, so they are reset around the test.
 */
using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Resources;
using Zeka.Host.Script;
using Zeka.Player.Options;
using Zeka.Player.Startup;

namespace Zeka.Player.EndToEnd.Tests;

/// <summary>
/// A game with bundles packed by `zeka pack` and played by the headless player: its script shows a
/// screen template from a bundle that depends on another, loads a third bundle in the background,
/// then gives everything back, and the bundles close one per frame.
/// </summary>
[Collection(InProcessHostCollection.Name)]
public sealed class PlayerBundleTests : IDisposable
{
    /// <summary>
    /// The script spells bundle names as "Screens", "Sounds" and "SOUNDS" although the folders are
    /// lower case, so it also shows that case does not matter. The release waits for the 90th
    /// update, which leaves the background load time to finish. "art" is never named here: it is
    /// opened and released as a dependency of "screens".
    /// </summary>
    private const string GameScript = """
        luaMain = {}
        local frames = 0
        local function log(text) Host.EngineLog.Info("game: " .. text) end

        function luaMain.init(self)
          local resources = Host.CResourceMgr.Instance
          local template = resources:LoadGameObject('Screens', 'Panel')
          local panel = template:Instantiate(Host.SceneObject.FindByName('Canvas').Transform)
          local sprite = panel:Find('Logo'):GetComponent(Host.typeof(Host.Image)).Sprite
          log('panel shows ' .. sprite.Name .. ' ' .. sprite.Texture.Width .. 'x' .. sprite.Texture.Height)
          local info = Host.CLoadInfo()
          info.assetBundleName = 'Sounds'
          info.assetBundlePath = Host.CAppConst.AssetBundleRootPath .. 'sounds'
          info.resName = 'beep'
          info.loadCompleted = function(resName, ab, resType, other) log('background ' .. ab.Name .. ' has ' .. resName .. ' ' .. tostring(ab:Contains(resName))) end
          resources:LoadResObject(info, true)
        end

        function luaMain.onUpdate(self)
          frames = frames + 1
          if frames == 90 then
            Host.CResourceMgr.Instance:UnloadAssetBundle('screens')
            Host.CResourceMgr.Instance:UnloadAssetBundle('SOUNDS')
            log('released')
          end
        end

        function luaMain.onCoUpdate(self) end
        function luaMain.onFixedUpdate(self) end
        function luaMain.onLateUpdate(self) end
        """;

    private readonly TempFolder m_Temp = new();
    private readonly MemoryLogSink m_Log = new();

    public PlayerBundleTests()
    {
        CAppConst.ResetSettings();
        // The world logs into m_Log, where the test later finds the lines written by the script.
        World.Current = new World(new LogSinkSet(m_Log));
    }

    public void Dispose()
    {
        // The session has already been closed by the using in the test. The script environment and
        // settings outlive it, so they are cleared here before the next test in the collection,
        // and the folder is deleted last.
        CXLuaMgr.Instance.Dispose();
        CAppConst.ResetSettings();
        m_Temp.Dispose();
    }

    [Fact]
    public void AScriptShowsABundleTemplateLoadsInTheBackgroundAndReleasesEverything()
    {
        string game = m_Temp["game"];
        m_Temp.Write("game/lua/luaMain.lua", GameScript);
        m_Temp.Write("game/version.txt", "1.0.0.0");
        // The size of 4 by 2 comes back in the script's "panel shows logo 4x2" line.
        WriteBytes("game/bundles/art/logo.png", PngImage.Solid(4, 2, 255, 0, 0));
        m_Temp.Write("game/bundles/screens/panel.prefab.json", """
            { "name": "Panel", "transform": { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1] },
              "children": [ { "name": "Logo", "transform": { "type": "RectTransform" },
                              "components": [ { "type": "Image", "sprite": { "asset": "art:Logo" } } ] } ] }
            """);
        WriteBytes("game/bundles/sounds/beep.wav", WavFile.Tone(440, 0.05));
        // Pack writes to app/StreamingAssets and the session gets "app" as its data path, so the
        // game finds its packed content there.
        Assert.Equal(0, ToolRun.Of("pack", game, m_Temp["app/StreamingAssets"]).ExitCode);

        PlayerOptions options = PlayerOptionsParser.Parse([
            "--headless", "--data-dir", m_Temp["persistent"], "--data-path", m_Temp["app"],
            "--update-url", "http://127.0.0.1:9/update_control.txt", "--params-url", "http://127.0.0.1:9/params"]);
        using PlayerSession session = PlayerSession.Start(options);
        World world = session.World;
        // The names are in ordinal order because they are compared below with the sorted keys of
        // the opened bundles.
        string[] names = ["art", "screens", "sounds"];
        var opened = new Dictionary<string, AssetBundle>();
        // The loop ends at the script's release line. The limit of 3000 frames keeps a stuck game
        // from hanging the test, and the short sleep gives background loading real time between
        // frames.
        for (int frame = 0; frame < 3000 && !Logged("game: released"); frame++)
        {
            session.Step();
            foreach (string name in names)
            {
                if (world.Bundles.Find(name) is { } bundle)
                {
                    // Find is asked again each frame, and the first bundle seen under a name is
                    // kept. The reference is needed later, when IsUnloaded is read after the
                    // release.
                    opened.TryAdd(name, bundle);
                }
            }

            Thread.Sleep(1);
        }

        Assert.True(Logged("game: released"), "the game never released; log:\n" + string.Join('\n', m_Log.Entries.Select(e => e.Message)));
        Assert.True(Logged("game: panel shows logo 4x2"));
        Assert.True(Logged("game: background sounds has beep true"));
        Assert.Equal(names, opened.Keys.Order(StringComparer.Ordinal));
        CResourceMgr resources = CResourceMgr.Instance;
        // The resource manager has dropped its entries by now, "art" included, although the
        // bundles themselves close over the following frames.
        Assert.All(names, n => Assert.Null(resources.GetAssetBundleDontAddRef(n)));

        var closedAt = new Dictionary<string, int>();
        for (int frame = 1; frame <= 10; frame++)
        {
            session.Step();
            foreach (string name in names.Where(n => opened[n].IsUnloaded))
            {
                // TryAdd keeps the first frame in which a bundle is seen closed, since it stays
                // closed in the later frames.
                closedAt.TryAdd(name, frame);
            }
        }

        Assert.Equal(3, closedAt.Count);
        // Three different frame numbers mean that no two bundles closed together. Frames 2, 3 and
        // 4 would pass, for example, while 2, 2 and 3 would not.
        Assert.Equal(3, closedAt.Values.Distinct().Count());
        // None may be closed after the first step that follows the release.
        Assert.DoesNotContain(1, closedAt.Values);
        // This bundle is not one of the game's three and must stay open when they are released.
        Assert.NotNull(world.Bundles.Find("StreamingAssets"));
        Assert.DoesNotContain(m_Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Resource", StringComparison.Ordinal));
    }

    private bool Logged(string text) => m_Log.Contains(LogLevel.Info, text);

    private void WriteBytes(string relative, byte[] bytes)
    {
        // Names such as game/bundles/art/logo.png lie in folders that do not exist yet, and
        // WriteAllBytes does not create them.
        Directory.CreateDirectory(Path.GetDirectoryName(m_Temp[relative])!);
        File.WriteAllBytes(m_Temp[relative], bytes);
    }
}
