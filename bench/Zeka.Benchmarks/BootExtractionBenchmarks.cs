using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zeka.Deploy.Packaging;
using Zeka.Deploy.Serving;
using Zeka.Engine.Platform;
using Zeka.Host.Boot;
using Zeka.Host.Core;

namespace Zeka.Benchmarks;

/// <summary>
/// First-run extraction of 2,000 packaged files (100 MB in all) by the boot, against a plain
/// recursive copy of the same content folder: with frames as fast as they go, and held to 60 per
/// second as in the window (the boot copies 15 files a frame).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class BootExtractionBenchmarks
{
    private const int FileCount = 2_000;
    private const int FileSize = 100 * 1024 * 1024 / FileCount;

    private string m_Scratch = null!;
    private string m_DataPath = null!;
    private string m_Content = null!;
    private string m_Persistent = null!;
    private string m_CopyTarget = null!;
    private UpdateServer m_Server = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        m_Scratch = BootBenchmarkFolder.NewScratch("extract");
        string game = Path.Combine(m_Scratch, "game");
        BootBenchmarkFolder.WriteMainScript(game, "1.0.0.0");
        BootBenchmarkFolder.WriteDataFiles(game, FileCount - 1, FileSize, seed: 1);
        m_DataPath = Path.Combine(m_Scratch, "app");
        m_Content = Path.Combine(m_DataPath, "StreamingAssets");
        new GamePackager(CDeploymentSettings.DefaultScriptKey).Pack(game, m_Content);
        m_Persistent = Path.Combine(m_Scratch, "persistent");
        m_CopyTarget = Path.Combine(m_Scratch, "copy");

        // The launch parameters come from loopback at once; extraction starts right after them.
        string update = Path.Combine(m_Scratch, "update");
        Directory.CreateDirectory(update);
        m_Server = new UpdateServer(new UpdateServerOptions { RootFolder = update });
        m_Server.StartAsync().GetAwaiter().GetResult();
        CDeploymentSettings.Current = new CDeploymentSettings { UpdateUrl = m_Server.UpdateControlUrl, ParamsServiceUrl = m_Server.ParamsUrl };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        BootBenchmarkFolder.DeleteIfPresent(m_Scratch);
    }

    [IterationSetup]
    public void EmptyTargets()
    {
        BootBenchmarkFolder.DeleteIfPresent(m_Persistent);
        BootBenchmarkFolder.DeleteIfPresent(m_CopyTarget);
        Directory.CreateDirectory(m_Persistent);
    }

    [Benchmark(Baseline = true)]
    public void PlainRecursiveCopy() => BootBenchmarkFolder.CopyFolder(m_Content, m_CopyTarget);

    [Benchmark]
    public int BootExtraction() => Extract(pacer: null);

    [Benchmark]
    public int BootExtractionAt60Fps() => Extract(new BootFramePacer());

    private int Extract(BootFramePacer? pacer)
    {
        BootRun run = BootRun.Start(m_Persistent, m_DataPath);
        int frames = run.RunUntil(CGamePreparedMgr.PreparedState.CheckVersion, pacer);
        int copied = Directory.EnumerateFiles(CAppConst.AssetBundleRootPath, "*", SearchOption.AllDirectories).Count();
        if (copied != FileCount + 2)
        {
            throw new InvalidOperationException($"the boot extracted {copied} files, not {FileCount} and the two lists");
        }

        return frames;
    }
}
