using Zeka.Deploy.Packaging;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Resources;

namespace Zeka.Host.Tests.Resources;

/// <summary>
/// A world whose data root holds bundles packed from a small game: "a" uses "b", which uses "c";
/// "x" and "y" both use "c"; "snd" has a clip. Frames are 1/60 s.
/// </summary>
internal sealed class ResourceWorld : IDisposable
{
    private readonly TempFolder m_Persistent = new();

    public ResourceWorld(bool init = true)
    {
        World.App.PersistentPath = m_Persistent.Path;
        World.Current = World;
        EngineLog.AddSink(Log);
        Source
            .Add("c", "dot.png", PngImage.Solid(2, 2, 255, 255, 255))
            .Add("b", "star.png", PngImage.Solid(4, 4, 255, 255, 0))
            .Add("b", "row.prefab.json", """{ "name": "Row", "transform": { "type": "RectTransform" }, "components": [ { "type": "Image", "Sprite": { "asset": "c:dot" } } ] }""")
            .Add("a", "panel.prefab.json", """
                { "name": "Panel", "transform": { "type": "RectTransform" },
                  "children": [ { "name": "Star", "transform": { "type": "RectTransform" },
                                  "components": [ { "type": "Image", "Sprite": { "asset": "B:Star" } } ] } ] }
                """)
            .Add("x", "x.prefab.json", """{ "name": "X", "transform": { "type": "RectTransform" }, "components": [ { "type": "Image", "Sprite": { "asset": "c:dot" } } ] }""")
            .Add("y", "y.prefab.json", """{ "name": "Y", "transform": { "type": "RectTransform" }, "components": [ { "type": "Image", "Sprite": { "asset": "c:dot" } } ] }""")
            .Add("snd", "beep.wav", WavFile.Tone(440, 0.05));
        Pack();
        Mgr = CResourceMgr.Instance;
        if (init)
        {
            Mgr.Init();
        }
    }

    public World World { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public BundleSourceFolder Source { get; } = new();

    public CResourceMgr Mgr { get; }

    public static string Root => CAppConst.AssetBundleRootPath;

    /// <summary>Packs the sources into the data root, as the packer does for the player.</summary>
    public void Pack() => BundleSourceFolder.WriteAll(BundleBuilder.Build(Source.GameFolder), Root);

    public void Frame() => World.Step(1f / 60f);

    /// <summary>Steps frames until <paramref name="done"/> holds (background opens finish on a worker); returns the frames taken.</summary>
    public int FramesUntil(Func<bool> done)
    {
        for (int frames = 0; frames < 3000; frames++)
        {
            if (done())
            {
                return frames;
            }

            Frame();
            Thread.Sleep(1);
        }

        throw new TimeoutException("the condition never held");
    }

    /// <summary>Each registered bundle with its count, as "name=count", sorted.</summary>
    public string Counts() => string.Join(" ", Mgr.GameAssets.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value.refCount}"));

    public static CLoadInfo Request(string name, List<string>? calls = null, string resName = "", EResType type = EResType.None, object?[]? other = null) => new()
    {
        assetBundleName = name,
        assetBundlePath = Root + name.ToLowerInvariant(),
        resName = resName,
        resType = type,
        otherInfo = other,
        loadCompleted = calls is null ? null : (res, ab, _, _) => calls.Add($"{name}:{ab?.Name ?? "none"}"),
    };

    public void Dispose()
    {
        EngineLog.RemoveSink(Log);
        Source.Dispose();
        m_Persistent.Dispose();
    }
}
