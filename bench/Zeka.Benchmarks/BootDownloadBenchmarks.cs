using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zeka.Formats;
using Zeka.Deploy.Packaging;
using Zeka.Deploy.Serving;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Boot;
using Zeka.Host.Core;

namespace Zeka.Benchmarks;

/// <summary>
/// The hot update of 500 files of 20 KB from a loopback update server, frames held to 60 per
/// second as in the window, against the frame-bound minimum: 500 frames, one per file.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class BootDownloadBenchmarks
{
    /// <summary>
    /// 500 files of 20,480 bytes make 10,240,000 bytes to fetch; the count is also the number of
    /// frames in the baseline.
    /// </summary>
    private const int FileCount = 500;
    private const int FileSize = 20 * 1024;

    private string m_Scratch = null!;
    private string m_Persistent = null!;
    private string m_Update = null!;
    private UpdateServer m_Server = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        m_Scratch = BootBenchmarkFolder.NewScratch("download");
        string game = Path.Combine(m_Scratch, "game");
        BootBenchmarkFolder.WriteMainScript(game, "1.0.0.1");
        BootBenchmarkFolder.WriteDataFiles(game, FileCount, FileSize, seed: 2);
        m_Update = Path.Combine(m_Scratch, "update");
        m_Persistent = Path.Combine(m_Scratch, "persistent");
        Directory.CreateDirectory(m_Update);
        m_Server = new UpdateServer(new UpdateServerOptions { RootFolder = m_Update });
        // BenchmarkDotNet runs this setup synchronously, so the start is waited for here; the
        // server's addresses are read only after it.
        m_Server.StartAsync().GetAwaiter().GetResult();
        var control = new UpdateControlFile(new Zeka.Formats.DataVersion(1, 0, 0, 1), Forced: false, m_Server.DownloadBaseUrl, StoreUrl: string.Empty);
        new GamePackager(CDeploymentSettings.DefaultScriptKey).Release(game, control, m_Update);
        CDeploymentSettings.Current = new CDeploymentSettings { UpdateUrl = m_Server.UpdateControlUrl, ParamsServiceUrl = m_Server.ParamsUrl };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The server is stopped before its root folder, which lies inside the scratch folder, is
        // deleted.
        m_Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        BootBenchmarkFolder.DeleteIfPresent(m_Scratch);
    }

    /// <summary>
    /// A data root extracted before, at 1.0.0.0: the same script, every data file listed with
    /// another digest. (Run before both benchmarks, so that they share one job and a ratio.)
    /// </summary>
    [IterationSetup]
    public void ExtractedDataRoot()
    {
        BootBenchmarkFolder.DeleteIfPresent(m_Persistent);
        string root = Path.Combine(m_Persistent, "zeka");
        Directory.CreateDirectory(Path.Combine(root, "lua"));
        File.Copy(Path.Combine(m_Update, "lua", "luaMain.lua"), Path.Combine(root, "lua", "luaMain.lua"));
        // The script was copied from the release, so its entry keeps the true digest. The other
        // entries become copies with a different digest, which marks the 500 data files as changed
        // although none of them is written below this root.
        IEnumerable<string> lines = ReadList(Path.Combine(m_Update, FileList.FileName))
            .Select(e => e.Path.StartsWith("lua/", StringComparison.Ordinal) ? e : e with { Md5 = new string('0', 32) })
            .Select(e => e.ToLine());
        File.WriteAllLines(Path.Combine(root, FileList.FileName), lines);
        File.WriteAllText(Path.Combine(root, "version.txt"), "1.0.0.0");
        // The marker must hold the same version that BootRun.Start gives the world, so that the
        // boot takes the packaged files as already extracted and the run times the download alone.
        new StoredSettings(m_Persistent).SetString(CGamePreparedMgr.CopyMarkerKey, BootRun.AppVersion);
    }

    [Benchmark(Baseline = true)]
    public int FrameBoundMinimum()
    {
        var world = new World();
        World.Current = world;
        var pacer = new BootFramePacer();
        // With nothing in the world the pacer sets the time: 500 frames of 1/60 s take about 8.3
        // s.
        for (int i = 0; i < FileCount; i++)
        {
            world.Step(BootFramePacer.FrameSeconds);
            pacer.WaitForNextFrame();
        }

        return FileCount;
    }

    [Benchmark]
    public int BootDownload()
    {
        // The start is inside the measured time, so loading the world and the boot scene counts
        // towards the result.
        BootRun run = BootRun.Start(m_Persistent, Path.Combine(m_Scratch, "app"));
        int frames = run.RunUntil(CGamePreparedMgr.PreparedState.Prepared, new BootFramePacer());
        if (File.ReadAllText(Path.Combine(m_Persistent, "zeka", "version.txt")) != "1.0.0.1")
        {
            throw new InvalidOperationException("the boot did not finish the hot update");
        }

        return frames;
    }

    private static IReadOnlyList<FileListEntry> ReadList(string path) =>
        FileList.TryRead(File.ReadAllText(path), out FileList list, out string error)
            ? list.Entries
            : throw new InvalidOperationException("the released files.txt is refused: " + error);
}
