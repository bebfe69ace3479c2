/*
 * Compares loading one sprite from each of 200 bundles by direct calls with loading them through
 * the manager's queue. Setup builds the bundles once and keeps them in memory. Before each
 * iteration FreshWorld makes a new world, puts missing bundle files on disk and initialises the
 * manager, so that neither benchmark starts with what an earlier iteration loaded. Asynchronous
 * leaves its frame figures in fields, which Report prints after the iteration.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Zeka.Deploy.Packaging;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Resources;

namespace Zeka.Benchmarks;

/// <summary>
/// 200 small bundles (one 32x32 image each) opened and loaded synchronously, and through the
/// background queue frame by frame. The asynchronous run gives each frame the time for its
/// background read to end (as a paced run at 60 frames a second would), and prints the frames it
/// took and the longest main-thread time of one of its frames (the target: under 2 ms).
/// </summary>
[MemoryDiagnoser]
public class BundleLoadBenchmarks
{
    private const int BundleCount = 200;

    private string m_Folder = null!;
    private World m_World = null!;
    private CResourceMgr m_Mgr = null!;
    private int m_Frames;
    private double m_LongestFrameMs;

    [GlobalSetup]
    public void Setup()
    {
        m_Folder = Directory.CreateTempSubdirectory("zeka-bench-bundles-").FullName;
        string game = Path.Combine(m_Folder, "game");
        // The fixed seed gives the same 4,096 random bytes of pixels per image in each run, so
        // results stay comparable.
        var random = new Random(7);
        for (int i = 0; i < BundleCount; i++)
        {
            var pixels = new byte[32 * 32 * 4];
            random.NextBytes(pixels);
            string folder = Path.Combine(game, "bundles", "b" + i);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "icon.png"), Zeka.Testing.PngImage.Encode(32, 32, pixels));
        }

        Bundles = BundleBuilder.Build(game);
    }

    private IReadOnlyList<KeyValuePair<string, byte[]>> Bundles { get; set; } = [];

    [IterationSetup]
    public void FreshWorld()
    {
        EngineLog.SetSinks();
        m_World = new World();
        // The world has to be current and its persistent path set before the bundle root is used
        // and the manager is fetched and initialised below.
        World.Current = m_World;
        EngineLog.SetSinks();
        m_World.App.PersistentPath = Path.Combine(m_Folder, "persistent");
        Directory.CreateDirectory(CAppConst.AssetBundleRootPath);
        foreach (KeyValuePair<string, byte[]> bundle in Bundles)
        {
            // The key is appended without a separator, so the root path must end in one. Files
            // from an earlier iteration stay and are not written again.
            string path = CAppConst.AssetBundleRootPath + bundle.Key;
            if (!File.Exists(path))
            {
                File.WriteAllBytes(path, bundle.Value);
            }
        }

        m_Mgr = CResourceMgr.Instance;
        m_Mgr.Init();
    }

    [Benchmark(Baseline = true)]
    public int Synchronous()
    {
        // Counting the sprites found gives the benchmark a result that depends on each load; 200
        // means that all were found.
        int found = 0;
        for (int i = 0; i < BundleCount; i++)
        {
            found += m_Mgr.LoadSprite("b" + i, "icon") is null ? 0 : 1;
        }

        return found;
    }

    [Benchmark]
    public int Asynchronous()
    {
        int completed = 0;
        for (int i = 0; i < BundleCount; i++)
        {
            // The callback adds 1 only when the bundle is there and yields the sprite. A failed
            // load adds nothing, so the loop below would run on to its frame limit.
            m_Mgr.LoadResObject(new CLoadInfo
            {
                assetBundleName = "b" + i,
                assetBundlePath = CAppConst.AssetBundleRootPath + "b" + i,
                resName = "icon",
                loadCompleted = (_, ab, _, _) => completed += ab?.LoadAsset<Zeka.Engine.Rendering.Sprite>("icon") is null ? 0 : 1,
            }, isAsync: true);
        }

        m_Frames = 0;
        m_LongestFrameMs = 0;
        while (completed < BundleCount)
        {
            // Waiting for the background work happens before the timestamp, so the longest frame
            // covers only the main thread's step. The wait ends after 10 s at the latest and its
            // result is ignored: the world is then stepped anyway.
            SpinWait.SpinUntil(() => m_World.RealWork.IsIdle, TimeSpan.FromSeconds(10));
            long start = Stopwatch.GetTimestamp();
            m_World.Step(1f / 60f);
            m_LongestFrameMs = Math.Max(m_LongestFrameMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            m_Frames++;
            // Ends a run whose count can no longer reach 200, in place of looping for ever.
            if (m_Frames > 10_000)
            {
                throw new InvalidOperationException("the asynchronous loads never completed");
            }
        }

        return completed;
    }

    /// <summary>
    /// Runs outside the measured time and shows the figures of the iteration that has just ended,
    /// since Asynchronous resets both fields before its frame loop.
    /// </summary>
    [IterationCleanup(Target = nameof(Asynchronous))]
    public void Report() => Console.WriteLine($"// asynchronous: {m_Frames} frames, longest main-thread frame {m_LongestFrameMs:F3} ms");

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_Folder, recursive: true);
}
