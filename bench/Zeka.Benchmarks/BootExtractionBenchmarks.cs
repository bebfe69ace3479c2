using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zeka.Deploy.Packaging;
using Zeka.Deploy.Serving;
using Zeka.Engine.Platform;
using Zeka.Host.Boot;
using Zeka.Host.Core;

namespace Zeka.Benchmarks;

/// <summary>
/// First-run extraction of 2,000 packaged files (100 MB in all) by the boot, from its first frame
/// (the world and the boot scene are loaded before), with frames as fast as they go and held to 60
/// per second as in the window (the boot copies 15 files a frame), against the floor: the system's
/// <c>cp -r</c> of the same content folder, run as its own process. The same recursive copy written
/// with File.Copy in this process is shown beside it.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 9)]
[MedianColumn]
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
        if (AppContext.GetData("System.IO.DisableFileLocking") is not (true or "true"))
        {
            throw new InvalidOperationException("the benchmark process takes file locks, which the player does not: its runtimeconfig lacks System.IO.DisableFileLocking");
        }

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

    private BootRun? m_Run;

    [IterationSetup(Targets = [nameof(ShellRecursiveCopy), nameof(PlainRecursiveCopy)])]
    public void EmptyTargets()
    {
        BootBenchmarkFolder.DeleteIfPresent(m_Persistent);
        BootBenchmarkFolder.DeleteIfPresent(m_CopyTarget);
        Directory.CreateDirectory(m_Persistent);
    }

    /// <summary>The start-up is left out: the world and the boot scene are loaded before the clock runs.</summary>
    [IterationSetup(Targets = [nameof(BootExtraction), nameof(BootExtractionAt60Fps)])]
    public void StartBoot()
    {
        EmptyTargets();
        m_Run = BootRun.Start(m_Persistent, m_DataPath);
    }

    [IterationCleanup(Targets = [nameof(BootExtraction), nameof(BootExtractionAt60Fps)])]
    public void CheckExtracted()
    {
        int copied = Directory.EnumerateFiles(CAppConst.AssetBundleRootPath, "*", SearchOption.AllDirectories).Count();
        if (copied != FileCount + 2)
        {
            throw new InvalidOperationException($"the boot extracted {copied} files, not {FileCount} and the two lists");
        }
    }

    [Benchmark(Baseline = true)]
    public void ShellRecursiveCopy() => BootBenchmarkFolder.ShellCopyFolder(m_Content, m_CopyTarget);

    [Benchmark]
    public void PlainRecursiveCopy() => BootBenchmarkFolder.CopyFolder(m_Content, m_CopyTarget);

    [Benchmark]
    public int BootExtraction() => m_Run!.RunUntil(CGamePreparedMgr.PreparedState.CheckVersion, pacer: null);

    [Benchmark]
    public int BootExtractionAt60Fps() => m_Run!.RunUntil(CGamePreparedMgr.PreparedState.CheckVersion, new BootFramePacer());
}
