using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Host.Resources;
using Zeka.Player.Options;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Startup;
using Zeka.Player.Tests.Support;
using Zeka.Testing.Audio;

namespace Zeka.Player.Tests.Audio;

/// <summary>
/// A game packed by `zeka pack` and played in the window: its script shows a screen template whose sprite
/// comes from another bundle, walks a skeleton across the screen, plays music and a sound, then gives back
/// what it loaded, and those bundles close one per frame while the audio manager keeps its own.
/// </summary>
[Collection(SoundCollection.Name)]
public sealed class PackedGameWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private const int Rate = 44100;
    private const int ReleaseFrame = 150;

    private static readonly string s_GameScript = $$"""
        luaMain = {}
        local resources, panel, hero
        local frames = 0
        local function log(text) Host.EngineLog.Info('game: ' .. text) end
        local function count(name)
          local asset = resources:GetAssetBundleDontAddRef(name)
          return asset and asset.refCount or 0
        end
        local function counts() return 'ui=' .. count('ui') .. ' art=' .. count('art') .. ' hero=' .. count('hero') end

        function luaMain.init(self)
          resources = Host.CResourceMgr.Instance
          panel = resources:LoadGameObject('UI', 'Panel'):Instantiate(Host.SceneObject.FindByName('Canvas').Transform)
          Host.SceneObject('camera'):AddComponent(Host.typeof(Host.Camera)).OrthographicSize = 0.8
          hero = Host.SceneObject('hero')
          local skeleton = hero:AddComponent(Host.typeof(Host.AnimatedSkeleton))
          skeleton.Data = resources:LoadSkeletonData('hero', 'Hero')
          skeleton:SetAnimation(0, 'walk', false)
          Host.CAudioMgr.Instance:PlayMusic('x', true)
          Host.CAudioMgr.Instance:PlaySound('beep', false, false)
          log('loaded ' .. counts())
        end

        function luaMain.onUpdate(self)
          frames = frames + 1
          if frames == {{ReleaseFrame}} then
            Host.SceneObject.Destroy(hero)
            Host.SceneObject.Destroy(panel)
            resources:UnloadAssetBundle('ui')
            resources:UnloadAssetBundle('hero')
            log('released ' .. counts())
          end
        end
        """;

    // One bone carries a 0.3-unit green square from x -0.5 to 0.5 in one second, 0.4 below the centre.
    private const string HeroSkeleton = """
        { "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "position": [-0.5, -0.4] } ],
          "slots": [ { "name": "body", "bone": "body", "show": "square",
                       "sprites": { "square": { "sprite": "square", "size": [0.3, 0.3] } } } ],
          "clips": [ { "name": "walk",
                       "bones": [ { "bone": "body", "property": "position",
                                    "keys": [ { "time": 0, "value": [-0.5, -0.4] }, { "time": 1, "value": [0.5, -0.4] } ] } ] } ] }
        """;

    private static readonly Color32 s_Red = new(255, 0, 0);
    private static readonly Color32 s_Green = new(0, 255, 0);
    private static readonly Color32 s_Black = new(0, 0, 0);

    private readonly SoundDeviceFixture m_Device;
    private readonly PlayedGame m_Game = new();

    public PackedGameWindowTests(SoundDeviceFixture device)
    {
        m_Device = device;
    }

    public void Dispose() => m_Game.Dispose();

    [SoundWindowFact]
    public void AScriptShowsATemplateWalksASkeletonPlaysSoundAndGivesBackWhatItLoaded()
    {
        WriteBundles();
        PlayerOptions options = PlayerOptionsParser.Parse(PackedScriptGame.Pack(m_Game.Temp, s_GameScript)) with
        {
            Width = 200,
            Height = 160,
            ScreenshotFile = m_Game.Temp["frame.png"],
        };

        using PulseRecording recording = m_Device.Server!.Record(Rate);
        using PlayerSession session = PlayerSession.Start(options);
        World world = session.World;
        world.ClearColor = Color.Black;
        m_Game.StepUntil(session, () => m_Game.Logged("game: loaded"), 1200, "the game to start");
        Assert.True(m_Game.Logged("game: loaded ui=1 art=1 hero=1"), m_Game.LogText);
        string[] released = ["ui", "art", "hero"];
        Dictionary<string, AssetBundle> opened = released.ToDictionary(n => n, n => world.Bundles.Find(n)!);
        Assert.All(opened.Values, Assert.NotNull);

        session.Step();
        PngPixels start = m_Game.Screenshot(session, "start.png");
        for (int frame = 0; frame < 70; frame++)
        {
            session.Step();
        }

        PngPixels end = m_Game.Screenshot(session, "end.png");

        // Music streams from what each frame feeds it, so the frames go on while the recording fills.
        int from = recording.Count;
        m_Game.StepUntil(session, () => recording.Count >= from + (Rate / 2), 300, "half a second of recording");
        short[] heard = recording.Samples(from, Rate / 2);

        // The template's panel fills the top-left quarter with the art bundle's red sprite.
        Assert.True(start.IsNear(50, 40, s_Red), $"panel: {start[50, 40]}");
        Assert.True(end.IsNear(50, 40, s_Red), $"panel later: {end[50, 40]}");

        // The bone walked from the left (around x 50) to the right (around x 150) at y 120.
        Assert.True(start.IsNear(50, 120, s_Green) && start.IsNear(150, 120, s_Black), $"start: {start[50, 120]} {start[150, 120]}");
        Assert.True(end.IsNear(150, 120, s_Green) && end.IsNear(50, 120, s_Black), $"end: {end[50, 120]} {end[150, 120]}");

        // Both the music's 440 Hz and the sound's 660 Hz are in what the device played.
        Assert.True(ToneMeasure.Rms(heard) > 0.02, $"rms {ToneMeasure.Rms(heard)}");
        Assert.True(ToneMeasure.Magnitude(heard, Rate, 440) > 0.05, $"440 Hz: {ToneMeasure.Magnitude(heard, Rate, 440)}");
        Assert.True(ToneMeasure.Magnitude(heard, Rate, 660) > 0.05, $"660 Hz: {ToneMeasure.Magnitude(heard, Rate, 660)}");

        m_Game.StepUntil(session, () => m_Game.Logged("game: released"), ReleaseFrame + 60, "the game to release");
        Assert.True(m_Game.Logged("game: released ui=0 art=0 hero=0"), m_Game.LogText);
        var closedAt = new Dictionary<string, int>();
        for (int frame = 1; frame <= 10; frame++)
        {
            session.Step();
            foreach (string name in released.Where(n => opened[n].IsUnloaded))
            {
                closedAt.TryAdd(name, frame);
            }
        }

        Assert.Equal(released.Order(), closedAt.Keys.Order());
        Assert.Equal(3, closedAt.Values.Distinct().Count());

        // The audio manager holds its music and sound bundles for what it plays next.
        CResourceMgr resources = CResourceMgr.Instance;
        Assert.All(["music_x", "sound_beep"], n => Assert.True(resources.GetAssetBundleDontAddRef(n)?.refCount > 0, n));
        Assert.All(["music_x", "sound_beep"], n => Assert.False(world.Bundles.Find(n)?.IsUnloaded ?? true, n));

        // The only error is the update check's, which has no server here.
        string[] errors = m_Game.Log.Entries.Where(e => e.Level == LogLevel.Error && !e.Message.StartsWith("request update_control.txt", StringComparison.Ordinal)).Select(e => e.Message).ToArray();
        Assert.Empty(errors);
    }

    private void WriteBundles()
    {
        WriteBytes("game/bundles/art/logo.png", PngImage.Solid(4, 4, 255, 0, 0));
        m_Game.Temp.Write("game/bundles/ui/panel.prefab.json", """
            { "name": "Panel", "transform": { "type": "RectTransform", "anchorMin": [0, 0.5], "anchorMax": [0.5, 1], "sizeDelta": [0, 0] },
              "components": [ { "type": "Image", "sprite": { "asset": "art:Logo" } } ] }
            """);
        WriteBytes("game/bundles/hero/square.png", PngImage.Solid(2, 2, 0, 255, 0));
        m_Game.Temp.Write("game/bundles/hero/hero.skeleton.json", HeroSkeleton);
        WriteBytes("game/bundles/music_x/x.wav", WavFile.Tone(440, 4, Rate, amplitude: 0.3));
        WriteBytes("game/bundles/sound_beep/beep.wav", WavFile.Tone(660, 8, Rate, amplitude: 0.3));
    }

    private void WriteBytes(string relative, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(m_Game.Temp[relative])!);
        File.WriteAllBytes(m_Game.Temp[relative], bytes);
    }
}
