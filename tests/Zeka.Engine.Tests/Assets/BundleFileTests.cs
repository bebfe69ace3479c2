/*
 * Packs a small two-bundle game folder with BundleBuilder, writes the result to disk and opens it
 * through AssetBundle, so that packer and reader are tested against each other. The constructor
 * describes the sources in a BundleSourceFolder; Pack builds and writes them and returns a path
 * for each bundle name, so a source has to be added before that call. The ui_main bundle refers to
 * assets of common, and templates reach those through a resolver that the test sets on the world.
 * Dispose takes the log sink out of the static EngineLog and disposes the source folder.
 */
using System.Numerics;
using Zeka.Deploy.Packaging;
using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Tests.Assets.Fixtures;
using Zeka.Engine.UI;
using Zeka.Formats;

namespace Zeka.Engine.Tests.Assets;

/// <summary>Bundle files made by the packer, opened now and in the background, loaded by name and kind.</summary>
public sealed class BundleFileTests : IDisposable
{
    /// <summary>
    /// Some references differ in letter case from the source files, as Common:Star does from
    /// common/star.png, so building the panel also exercises lookup without regard to case. The
    /// references into common are what make ui_main depend on that bundle.
    /// </summary>
    private const string Panel = """
        { "name": "Panel",
          "components": [ { "type": "AssetSlots", "Icon": { "asset": "Common:Star" }, "Clip": { "asset": "common:Click" },
                            "Item": { "asset": "common:row" }, "Notes": { "asset": "ui_main:notes" } } ],
          "children": [ { "name": "Logo", "transform": { "type": "RectTransform" }, "components": [ { "type": "Image", "Sprite": { "asset": "ui_main:logo" } } ] } ] }
        """;

    private readonly World m_World = new();
    private readonly MemoryLogSink m_Log = new();
    private readonly BundleSourceFolder m_Source = new();
    /// <summary>
    /// Resolves to a sibling of the game folder, which keeps packed output out of the folder that
    /// BundleBuilder reads.
    /// </summary>
    private readonly string m_Out;

    public BundleFileTests()
    {
        World.Current = m_World;
        EngineLog.AddSink(m_Log);
        m_Out = Path.Combine(m_Source.GameFolder, "..", "out");
        // The folder is added as UI_Main but the packed bundle is named ui_main. The settings in
        // assets.json cut art/sheet.png into two sprites and make it readable; Logo.png has no
        // settings and becomes one sprite covering the whole image.
        m_Source
            .Add("UI_Main", "Logo.png", PngImage.Solid(4, 2, 255, 0, 0))
            .Add("UI_Main", "art/sheet.png", PngImage.Solid(64, 32, 0, 0, 255, 128))
            .Add("UI_Main", "assets.json", """
                { "images": { "art/sheet.png": { "readable": true, "sprites": [
                    { "name": "btn_ok", "rect": [0, 0, 32, 16], "pivot": [0, 1] },
                    { "name": "btn_no", "rect": [32, 16, 32, 16] } ] } } }
                """)
            .Add("UI_Main", "notes.txt", "hello")
            .Add("UI_Main", "panel.prefab.json", Panel)
            .Add("common", "star.png", PngImage.Solid(8, 8, 0, 255, 0))
            .Add("common", "click.wav", WavFile.Tone(440, 0.05))
            .Add("common", "row.prefab.json", """{ "name": "Row" }""")
            .Add("common", "hero.skeleton.json", """
                { "bones": [ { "name": "root" } ],
                  "slots": [ { "name": "body", "bone": "root", "show": "star", "sprites": { "star": { "sprite": "Star" } } } ],
                  "clips": [ { "name": "idle", "duration": 1 } ] }
                """);
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(m_Log);
        m_Source.Dispose();
    }

    /// <summary>
    /// Reads the source folder at the moment of the call. The returned paths are keyed by packed
    /// bundle name and include the manifest bundle.
    /// </summary>
    private Dictionary<string, string> Pack() => BundleSourceFolder.WriteAll(BundleBuilder.Build(m_Source.GameFolder), m_Out);

    /// <summary>
    /// One name can stand for several kinds: "logo" is both a Sprite and a Texture2D, and the type
    /// argument picks between them. Loading again in another letter case gives the same object, and
    /// sprites cut from one image share its texture.
    /// </summary>
    [Fact]
    public void AssetsLoadByNameInAnyCaseAndByKind()
    {
        AssetBundle bundle = AssetBundle.LoadFromFile(Pack()["ui_main"])!;

        Assert.Equal("ui_main", bundle.Name);
        Assert.Equal(["common"], bundle.Dependencies);
        Sprite logo = bundle.LoadAsset<Sprite>("LOGO")!;
        Assert.Equal("Logo", logo.Name);
        Assert.Equal(new Rect(0, 0, 4, 2), logo.Rect);
        Assert.Same(logo, bundle.LoadAsset<Sprite>("logo"));
        Texture2D texture = bundle.LoadAsset<Texture2D>("logo")!;
        Assert.Same(texture, logo.Texture);
        // (3, 1) is the far corner of the 4 x 2 image. GetPixel has to answer here even though the
        // texture is not marked readable.
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(3, 1));
        Assert.False(texture.IsReadable);

        Sprite ok = bundle.LoadAsset<Sprite>("btn_ok")!;
        Sprite no = bundle.LoadAsset<Sprite>("Btn_No")!;
        Assert.Equal((new Rect(0, 0, 32, 16), new Vector2(0, 1)), (ok.Rect, ok.Pivot));
        // The source gives btn_no no pivot, so it gets the centre, (0.5, 0.5), while btn_ok keeps
        // its own.
        Assert.Equal((new Rect(32, 16, 32, 16), new Vector2(0.5f, 0.5f)), (no.Rect, no.Pivot));
        Assert.Same(ok.Texture, no.Texture);
        Assert.True(ok.Texture!.IsReadable);
        Assert.Equal(new Color32(0, 0, 255, 128), ok.Texture.GetPixel(0, 0));
        // An image with a sprite list gives no sprite under its own file name.
        Assert.Null(bundle.LoadAsset<Sprite>("sheet"));

        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("Notes")!.Text);
        Assert.IsType<SceneTemplate>(bundle.LoadAsset("panel"));
        Assert.Null(bundle.LoadAsset<Sprite>("missing"));
        // The two lookups that returned null must not have logged anything: a miss is an ordinary
        // answer.
        Assert.Empty(m_Log.Entries);
    }

    /// <summary>
    /// The hud bundle refers only to ui_main, which in turn refers to common, so its list must hold
    /// the direct dependency first and then the one reached through it. An unknown bundle name
    /// gives an empty list, and the manifest bundle does not list itself.
    /// </summary>
    [Fact]
    public void TheManifestBundleListsEveryBundleWithItsDependencies()
    {
        m_Source.Add("hud", "hud.prefab.json", """{ "name": "Hud", "components": [ { "type": "AssetSlots", "Item": { "asset": "ui_main:panel" } } ] }""");
        AssetBundle manifestBundle = AssetBundle.LoadFromFile(Pack()[BundleIndex.ManifestBundleName])!;

        AssetBundleManifest manifest = manifestBundle.LoadAsset<AssetBundleManifest>(BundleIndex.ManifestAssetName)!;

        Assert.Equal(["common", "hud", "ui_main"], manifest.GetAllAssetBundles());
        Assert.Equal(["ui_main", "common"], manifest.GetAllDependencies("hud"));
        Assert.Equal(["common"], manifest.GetAllDependencies("ui_main"));
        Assert.Empty(manifest.GetAllDependencies("nowhere"));
    }

    [Fact]
    public void ATemplateInstantiatesWithSpritesClipsAndTemplatesOfOtherBundles()
    {
        Dictionary<string, string> paths = Pack();
        AssetBundle common = AssetBundle.LoadFromFile(paths["common"])!;
        AssetBundle ui = AssetBundle.LoadFromFile(paths["ui_main"])!;
        // The resolver searches the world's open bundles, so both bundles are opened and the
        // resolver is set before Instantiate follows the references.
        m_World.AssetResolver = new LoadedBundleResolver(m_World.Bundles);

        SceneObject panel = ui.LoadAsset<SceneTemplate>("Panel")!.Instantiate()!;

        AssetSlots slots = panel.GetComponent<AssetSlots>()!;
        Assert.Same(common.LoadAsset<Sprite>("star"), slots.Icon);
        Assert.Equal(("click", "wav"), (slots.Clip!.Name, slots.Clip.Format));
        // The slot holds the template itself, not a built object, so the row exists only once the
        // test instantiates it.
        Assert.Equal("Row", slots.Item!.Instantiate()!.Name);
        Assert.Equal("hello", slots.Notes!.Text);
        Assert.Same(ui.LoadAsset<Sprite>("logo"), panel.Find("Logo")!.GetComponent<Image>()!.Sprite);
        Assert.Empty(m_Log.Entries);
    }

    /// <summary>
    /// The decoder blocks until Release is set, which guarantees that the open is still under way
    /// when RealWork is checked. It has to be installed before the open starts, or the images would
    /// go through another decoder.
    /// </summary>
    [Fact]
    public void ABackgroundOpenReadsAndDecodesOffTheMainThreadAndCountsAsRealWork()
    {
        var decoder = new ThreadRecordingDecoder();
        m_World.Bundles.ImageDecoder = decoder;
        Dictionary<string, string> paths = Pack();

        AssetBundleOpenRequest request = AssetBundle.LoadFromFileAsync(paths["ui_main"]);
        Assert.False(m_World.RealWork.IsIdle);
        decoder.Release.Set();
        // This thread waits without stepping the world, so the request must finish by background
        // work alone. The ten-second limit turns a hang into a failed assertion.
        SpinWait.SpinUntil(() => request.IsDone && m_World.RealWork.IsIdle, TimeSpan.FromSeconds(10));

        Assert.True(request.IsDone);
        Assert.NotEqual(Environment.CurrentManagedThreadId, decoder.ThreadId);
        // A finished request is not yet an open bundle: the bundle joins the world's list when
        // request.AssetBundle is first read, and a second read gives the same instance.
        Assert.Null(m_World.Bundles.Find("ui_main"));
        AssetBundle bundle = request.AssetBundle!;
        Assert.Same(bundle, m_World.Bundles.Find("ui_main"));
        Assert.Same(bundle, request.AssetBundle);
        Assert.NotNull(bundle.LoadAsset<Sprite>("logo"));
    }

    /// <summary>
    /// BackendHandle shows whether a texture has been let go: Unload(false) leaves it in place,
    /// while Unload(true) clears it on textures loaded from the bundle.
    /// </summary>
    [Fact]
    public void UnloadingClosesTheBundleAndWithObjectsLetsThemGo()
    {
        Dictionary<string, string> paths = Pack();
        AssetBundle first = AssetBundle.LoadFromFile(paths["ui_main"])!;
        Texture2D texture = first.LoadAsset<Texture2D>("logo")!;
        texture.BackendHandle = "uploaded";

        Assert.Null(AssetBundle.LoadFromFile(paths["ui_main"]));
        // Single also checks that the refused second open logs exactly one entry.
        Assert.Contains("a bundle named ui_main is already open", m_Log.Entries.Single().Message, StringComparison.Ordinal);
        first.Unload(false);
        Assert.Equal("uploaded", texture.BackendHandle);
        // An unloaded bundle answers null, yet the texture it handed out earlier keeps its handle.
        // The name is free again, so the file can be reopened, and that gives a new texture
        // instead of the old one.
        Assert.Null(first.LoadAsset<Sprite>("logo"));
        Assert.Null(m_World.Bundles.Find("ui_main"));

        AssetBundle second = AssetBundle.LoadFromFile(paths["ui_main"])!;
        Texture2D again = second.LoadAsset<Texture2D>("logo")!;
        Assert.NotSame(texture, again);
        again.BackendHandle = "uploaded";
        second.Unload(true);
        Assert.Null(again.BackendHandle);
    }

    [Fact]
    public void BadFilesGiveAClearErrorAndNoBundle()
    {
        Dictionary<string, string> paths = Pack();
        byte[] whole = File.ReadAllBytes(paths["ui_main"]);
        string truncated = Path.Combine(m_Out, "truncated");
        // A zip keeps its central directory at the end, so cutting the file in half removes it
        // while the start still looks like a zip.
        File.WriteAllBytes(truncated, whole[..(whole.Length / 2)]);
        string notZip = Path.Combine(m_Out, "text");
        File.WriteAllText(notZip, "not a bundle");

        var cases = new (string Path, string Says)[]
        {
            (Path.Combine(m_Out, "missing"), "no such file"),
            (truncated, "damaged or truncated"),
            (notZip, "damaged or truncated"),
        };
        foreach ((string path, string says) in cases)
        {
            Assert.Null(AssetBundle.LoadFromFile(path));
            // The background open must not throw either; it reports the failure through Error and
            // a null bundle.
            AssetBundleOpenRequest request = AssetBundle.LoadFromFileAsync(path);
            SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10));
            Assert.Null(request.AssetBundle);
            Assert.Contains(says, request.Error, StringComparison.Ordinal);
        }

        // Three bad files, each opened once directly and once in the background, give 3 x 2 = 6
        // errors.
        Assert.Equal(6, m_Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("could not be opened", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnImageThatDoesNotDecodeFailsAloneAndATemplateMissingASpriteLeavesItUnset()
    {
        // Only the first four bytes match the PNG signature, and no image follows.
        byte[] broken = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];
        // A real image whose header claims 9000 x 9000 pixels: refused before pixel memory is taken.
        byte[] huge = PngImage.Solid(1, 1, 0, 0, 0);
        // Width and height are big-endian numbers at offsets 16 and 20, after the 8-byte signature
        // and the 8 bytes of length and type that open the IHDR chunk. The chunk's checksum is
        // left as it was, yet the expected message is about the size.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 9000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 9000);
        // The index is written by hand and zipped directly, so it can list a texture that is not
        // an image, along with a sprite that depends on it.
        var index = new BundleIndex
        {
            Name = "broken",
            Assets =
            [
                new BundleAssetEntry { Name = "bad", Kind = BundleAssetKinds.Texture, File = "bad.png" },
                new BundleAssetEntry { Name = "bad", Kind = BundleAssetKinds.Sprite, Texture = "bad" },
                new BundleAssetEntry { Name = "huge", Kind = BundleAssetKinds.Texture, File = "huge.png" },
                new BundleAssetEntry { Name = "panel", Kind = BundleAssetKinds.Template, File = "panel.json" },
            ],
        };
        string path = Path.Combine(m_Out, "broken");
        // Pack is not called in this test, so the output folder may not exist yet.
        Directory.CreateDirectory(m_Out);
        File.WriteAllBytes(path, BundleBuilder.Zip(index, new Dictionary<string, byte[]>
        {
            ["bad.png"] = broken,
            ["huge.png"] = huge,
            ["panel.json"] = System.Text.Encoding.UTF8.GetBytes("""{ "name": "P", "components": [ { "type": "Image", "Sprite": { "asset": "broken:nothing" } } ] }"""),
        }));
        m_World.AssetResolver = new LoadedBundleResolver(m_World.Bundles);

        // The bundle opens in spite of its two bad images; each failure belongs to the asset
        // concerned.
        AssetBundle bundle = AssetBundle.LoadFromFile(path)!;
        Assert.Null(bundle.LoadAsset<Sprite>("bad"));
        SceneObject panel = bundle.LoadAsset<SceneTemplate>("panel")!.Instantiate()!;

        // The index has no asset called "nothing", so the Image component is still built, with its
        // Sprite null and a warning in the log.
        Assert.Null(panel.GetComponent<Image>()!.Sprite);
        Assert.Null(bundle.LoadAsset<Texture2D>("huge"));
        Assert.Contains(m_Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("texture \"bad\" (bad.png) does not decode", StringComparison.Ordinal));
        Assert.Contains(m_Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("texture \"huge\" (huge.png) does not decode: the image is 9000x9000", StringComparison.Ordinal));
        Assert.Contains(m_Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("asset \"broken:nothing\" not found", StringComparison.Ordinal));
    }

    [Fact]
    public void AReaderOrDecoderOfAnotherPartThatThrowsLosesOnlyItsAsset()
    {
        Dictionary<string, string> paths = Pack();
        // Replaces the way audio is read in this world only. Both this reader and the decoder are
        // in place before the bundle is opened, because an open can already decode images.
        m_World.Bundles.RegisterReader(BundleAssetKinds.Audio, _ => throw new NotSupportedException("no such codec"));
        m_World.Bundles.ImageDecoder = new ThrowingDecoder();

        AssetBundle common = AssetBundle.LoadFromFile(paths["common"])!;

        Assert.Null(common.LoadAssetOfKind("click", BundleAssetKinds.Audio));
        Assert.Null(common.LoadAsset<Sprite>("star"));
        // The row template shares the bundle with both failing assets and must still load. Each
        // exception turns into an error entry that ends with the exception's own message.
        Assert.Equal("Row", common.LoadAsset<SceneTemplate>("row")!.Instantiate()!.Name);
        Assert.True(m_Log.Contains(LogLevel.Error, "asset \"click\" (audio) does not load: no such codec"));
        Assert.True(m_Log.Contains(LogLevel.Error, "texture \"star\" (star.png) does not decode: decoder broke"));
    }

    /// <summary>
    /// The skeleton names its sprite without a bundle prefix, and no resolver is set on the world,
    /// so the sprite has to come from the skeleton's own bundle. It must be the same object that
    /// LoadAsset returns, not a second copy.
    /// </summary>
    [Fact]
    public void SkeletonDataLoadsWithTheSpritesOfItsBundle()
    {
        AssetBundle common = AssetBundle.LoadFromFile(Pack()["common"])!;

        Zeka.Engine.Skeleton.SkeletonData hero = common.LoadAsset<Zeka.Engine.Skeleton.SkeletonData>("Hero")!;

        Assert.Equal(["idle"], hero.GetClipNames());
        Assert.Same(common.LoadAsset<Sprite>("star"), hero.FindSlot("body")!.FindAttachment("star")!.Sprite);
        Assert.Empty(m_Log.Entries);
    }

    [Fact]
    public void BuiltInTextResourcesLoadByPathWithoutExtension()
    {
        using var data = new TempFolder();
        m_World.App.DataPath = data.Path;
        data.Write("Resources/config/names.txt", "a,b");

        Assert.Equal("a,b", BuiltInResources.LoadTextAsset("config/names")!.Text);
        Assert.Null(BuiltInResources.LoadTextAsset("config/other"));
        // From inside Resources this path leads back to the file that was just loaded, so null
        // here means that the ".." is refused, not that the file is absent.
        Assert.Null(BuiltInResources.LoadTextAsset("../Resources/config/names"));
    }

    private sealed class ThrowingDecoder : IImageDecoder
    {
        public Texture2D Decode(byte[] data) => throw new ArgumentException("decoder broke");
    }

    /// <summary>
    /// Holds each decode until Release is set or ten seconds pass, then notes the thread and hands
    /// the bytes to the real decoder. The event stays set, so a single Set lets both images of
    /// ui_main through.
    /// </summary>
    private sealed class ThreadRecordingDecoder : IImageDecoder
    {
        private readonly StbImageDecoder m_Inner = new();

        public ManualResetEventSlim Release { get; } = new();

        /// <summary>
        /// Overwritten by each decode, so it holds the thread of the latest one.
        /// </summary>
        public int ThreadId { get; private set; }

        public Texture2D Decode(byte[] data)
        {
            Release.Wait(TimeSpan.FromSeconds(10));
            ThreadId = Environment.CurrentManagedThreadId;
            return m_Inner.Decode(data);
        }
    }
}
