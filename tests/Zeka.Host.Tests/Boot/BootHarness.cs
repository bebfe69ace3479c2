using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Boot;
using Zeka.Host.Core;
using Zeka.Testing.Http;

namespace Zeka.Host.Tests.Boot;

/// <summary>
/// Boots the first scene in a headless world against real files in a temporary folder (persistent
/// path and data path below it) and a real update server on 127.0.0.1. Each <see cref="Start"/> is
/// a new run of the application on the same storage.
/// </summary>
internal sealed class BootHarness : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string StoreUrl = "https://store.example/zeka";
    public const string UpdateFolder = "/update";
    public const string ControlPath = UpdateFolder + "/update_control.txt";
    public const string ListPath = UpdateFolder + "/files.txt";
    public const string ParamsPath = "/params";

    private readonly CDeploymentSettings m_Deployment;
    private readonly LogSinkSet m_LogSinks;

    public BootHarness()
    {
        // The built-in addresses point at the test server too, so that no run reaches further.
        m_Deployment = new CDeploymentSettings
        {
            ParamsServiceUrl = Server.BaseUrl + ParamsPath,
            UpdateUrl = Server.BaseUrl + ControlPath,
            GameServerUrl = Server.BaseUrl + "/game",
        };
        m_LogSinks = new LogSinkSet(Log);

        // Every run has a world of its own; this one holds the settings until the first.
        NewWorld();
        Folder = Directory.CreateTempSubdirectory("zeka-boot-").FullName;
        PersistentPath = Path.Combine(Folder, "persistent");
        DataPath = Path.Combine(Folder, "app");
        ServeParams(UpdateControlUrl);
    }

    public string Folder { get; }

    public string PersistentPath { get; }

    public string DataPath { get; set; }

    public string AppVersion { get; set; } = "1.0.0";

    public int PlatformId { get; set; } = ApplicationInfo.PlatformWindowsEditor;

    public LoopbackHttpServer Server { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public List<string> Reports { get; } = new();

    public List<string> OpenedUrls { get; } = new();

    public string UpdateControlUrl => Server.BaseUrl + ControlPath;

    public string DataRoot => PersistentPath + "/zeka/";

    public string ContentFolder => DataPath + "/StreamingAssets/";

    public World World { get; private set; } = null!;

    public CGamePreparedMgr Boot { get; private set; } = null!;

    public CUIGamePreparedPanel Panel => Boot.Panel ?? throw new InvalidOperationException("The boot has not opened yet.");

    /// <summary>
    /// The boot hid itself and handed over to CMain.Init. The packages of these tests hold no
    /// runnable scripts, so the framework itself may then fail to start: that is not the boot's part.
    /// </summary>
    public bool Launched => CMain.Instance is { } main && main.World == World && !Boot.SceneObject.ActiveSelf
        && (main.IsInitFramework || Log.Contains(LogLevel.Error, "CMain Error : the framework did not start"));

    public static Dictionary<string, byte[]> Files(params (string Path, string Content)[] files) =>
        files.ToDictionary(f => f.Path, f => Encoding.UTF8.GetBytes(f.Content));

    /// <summary>A files.txt for these files: path, MD5 and size per line.</summary>
    public static string ListOf(IReadOnlyDictionary<string, byte[]> files) =>
        string.Concat(files.Select(f => f.Key + "|" + Md5(f.Value) + "|" + f.Value.Length + "\n"));

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>The packaged data in the content folder of the desktop build.</summary>
    public void WritePackage(string version, IReadOnlyDictionary<string, byte[]> files, string? list = null)
    {
        foreach ((string path, byte[] bytes) in files)
        {
            string target = ContentFolder + path;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
        }

        Directory.CreateDirectory(ContentFolder);
        File.WriteAllText(ContentFolder + "files.txt", list ?? ListOf(files));
        File.WriteAllText(ContentFolder + "version.txt", version);
    }

    /// <summary>The packaged data as the assets of an Android package (a zip); switches the run to Android.</summary>
    public void WriteAndroidPackage(string version, IReadOnlyDictionary<string, byte[]> files)
    {
        DataPath = Path.Combine(Folder, "base.apk");
        PlatformId = ApplicationInfo.PlatformAndroid;
        using ZipArchive zip = ZipFile.Open(DataPath, ZipArchiveMode.Create);
        foreach ((string path, byte[] bytes) in files)
        {
            Write(zip, "assets/" + path, bytes);
        }

        Write(zip, "assets/files.txt", Encoding.UTF8.GetBytes(ListOf(files)));
        Write(zip, "assets/version.txt", Encoding.UTF8.GetBytes(version));
    }

    /// <summary>Puts a release on the server: the update-control file, files.txt and the files.</summary>
    public void PublishRelease(string version, IReadOnlyDictionary<string, byte[]> files, string flag = "0", string? list = null)
    {
        string baseUrl = Server.BaseUrl + UpdateFolder;
        string line = version + "," + flag;
        Server.Serve(ControlPath, $"{line}\n{line}\n{baseUrl}\n{baseUrl}\n{StoreUrl}\n{StoreUrl}\n");
        Server.Serve(ListPath, list ?? ListOf(files));
        foreach ((string path, byte[] bytes) in files)
        {
            Server.Serve(UpdateFolder + "/" + path, bytes);
        }
    }

    /// <summary>The launch-parameter reply, with the parameters as a JSON text inside the envelope.</summary>
    public void ServeParams(string? updateUrl, string? reviewVersion = "0.0.9", string? gameServerUrl = "https://game.example")
    {
        string data = JsonSerializer.Serialize(new { reviewVersion, updateUrl, gameServerUrl });
        Server.Serve(ParamsPath, JsonSerializer.Serialize(new { code = 200, data, message = "ok" }));
    }

    /// <summary>A data root as an earlier run with this application version would have left it.</summary>
    public void SeedDataRoot(string version, IReadOnlyDictionary<string, byte[]> files)
    {
        foreach ((string path, byte[] bytes) in files)
        {
            string target = DataRoot + path;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
        }

        Directory.CreateDirectory(DataRoot + "lua");
        File.WriteAllText(DataRoot + "files.txt", ListOf(files));
        File.WriteAllText(DataRoot + "version.txt", version);
        new StoredSettings(PersistentPath).SetString(CGamePreparedMgr.CopyMarkerKey, AppVersion);
    }

    /// <summary>Where a download is staged until it is committed.</summary>
    public string StageFolder => PersistentPath + "/zeka.update/";

    /// <summary>A stage as a run stopped after writing its journal leaves it: every file staged, the list and the version beside them.</summary>
    public void StageCompleteJournal(string version, IReadOnlyDictionary<string, byte[]> files)
    {
        foreach ((string path, byte[] bytes) in files)
        {
            string target = StageFolder + "files/" + path;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
        }

        File.WriteAllText(StageFolder + "files.txt", ListOf(files));
        File.WriteAllText(StageFolder + "version.txt", version);
    }

    public StoredSettings StoredSettings() => new(PersistentPath);

    /// <summary>Starts the application: a new world on the same storage, the first scene loaded.</summary>
    public void Start()
    {
        NewWorld();
        World.App.Version = AppVersion;
        World.App.PlatformId = PlatformId;
        World.App.PersistentPath = PersistentPath;
        World.App.DataPath = DataPath;
        World.App.UrlOpener = OpenedUrls.Add;
        CAppConst.ResetSettings();
        Reports.Clear();

        IReadOnlyList<SceneObject> roots = World.LoadScene(BootScene.Path) ?? throw new InvalidOperationException("The boot scene did not load.");
        Boot = roots.Select(r => r.GetComponentInChildren<CGamePreparedMgr>(includeInactive: true)).First(b => b is not null)!;
        Boot.ProgressReported += Reports.Add;
    }

    public void Step(float dt = Frame) => World.Step(dt);

    // The runs share the log and the deployment, as one installation does.
    private void NewWorld()
    {
        World = new World(m_LogSinks);
        World.Current = World;
        CDeploymentSettings.Current = m_Deployment;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, giving background transfers a moment between frames.</summary>
    public void RunUntil(Func<bool> done, string what, float dt = Frame, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new Xunit.Sdk.XunitException($"Timed out waiting for {what} in state {Boot.State}. Log:\n" + LogText());
            }

            World.Step(dt);
            Thread.Sleep(3);
        }
    }

    public void RunToLaunch() => RunUntil(() => Launched, "the launch");

    /// <summary>Steps a number of frames of game time, pausing a little between them.</summary>
    public void RunFor(float gameSeconds, float dt = Frame)
    {
        double end = World.Time.TimeAsDouble + gameSeconds - 1e-6;
        while (World.Time.TimeAsDouble < end)
        {
            World.Step(dt);
            Thread.Sleep(1);
        }
    }

    public string ReadData(string path) => File.ReadAllText(DataRoot + path);

    /// <summary>Every file the data root's files.txt lists is there with that size and MD5.</summary>
    public void AssertDataRootMatchesList()
    {
        foreach (string line in File.ReadAllLines(DataRoot + "files.txt").Where(l => l.Contains('|')))
        {
            string[] fields = line.Split('|');
            string file = DataRoot + fields[0];
            Assert.True(File.Exists(file), "listed but missing: " + fields[0]);
            byte[] bytes = File.ReadAllBytes(file);
            Assert.Equal(long.Parse(fields[2].Trim()), bytes.LongLength);
            Assert.Equal(fields[1], Md5(bytes));
        }
    }

    public string LogText() => string.Join("\n", Log.Entries.Select(e => e.Level + " " + e.Message));

    public void Dispose()
    {
        Server.Dispose();
        CAppConst.ResetSettings();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A transfer still closing may hold a file for a moment; the temp folder is left.
        }
    }

    private static void Write(ZipArchive zip, string name, byte[] bytes)
    {
        using Stream stream = zip.CreateEntry(name).Open();
        stream.Write(bytes);
    }
}
