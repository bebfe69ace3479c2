using System.Diagnostics;
using Zeka.Deploy.Serving;
using Zeka.Engine.Platform;
using Zeka.Host.Boot;
using Zeka.Host.Core;
using Xunit.Abstractions;

namespace Zeka.Player.EndToEnd.Tests;

/// <summary>
/// Kills the headless player at random points of its extraction and of its download, many times
/// over, and checks that no kill ever leaves a data root that passes as complete but does not
/// match its list, and that the last start ends with the server's version, all files matching.
/// Each series has its own folders and server, so the series run side by side.
/// </summary>
public abstract class PlayerKillSeries : IAsyncLifetime
{
    private const int PackagedFiles = 400;
    private const int RequiredKills = 10;
    private const int RequiredKillsInEachPhase = 3;
    private const int MaxRounds = 45;
    private const string ServerVersion = "1.0.0.1";
    private const string ReadyText = "killtest ready ";

    private readonly ITestOutputHelper m_Output;
    private readonly TempFolder m_Temp = new();
    private readonly Random m_Random;
    private readonly int m_Seed = Environment.TickCount;
    private UpdateServer m_Server = null!;
    private int m_FileRequests;
    private int m_ToDownload;

    protected PlayerKillSeries(ITestOutputHelper output)
    {
        m_Output = output;
        m_Random = new Random(m_Seed);
    }

    /// <summary>Whether the series' first kill lands in the extraction rather than the download.</summary>
    protected abstract bool FirstKillInExtraction { get; }

    private string PersistentPath => m_Temp["persistent"];

    private string DataRoot => Path.Combine(PersistentPath, "zeka");

    /// <summary>Where the player stages a download until it commits it.</summary>
    private string Stage => DataRoot + ".update";

    public async Task InitializeAsync()
    {
        // The shipped game: many small files. The newer one changes every other one, keeps the rest and adds 60.
        var bytes = new Random(7);
        WriteScript("game/lua/luaMain.lua", "1");
        WriteScript("next/lua/luaMain.lua", "2");
        m_Temp.Write("game/version.txt", "1.0.0.0");
        m_Temp.Write("next/version.txt", ServerVersion);
        for (int i = 0; i < PackagedFiles; i++)
        {
            byte[] content = RandomBytes(bytes);
            WriteBytes($"game/data/{i / 50}/f{i:D3}.bin", content);
            WriteBytes($"next/data/{i / 50}/f{i:D3}.bin", i % 2 == 0 ? content : RandomBytes(bytes));
        }

        for (int i = 0; i < 60; i++)
        {
            WriteBytes($"next/data/new/n{i:D2}.bin", RandomBytes(bytes));
        }

        Assert.Equal(0, ToolRun.Of("pack", m_Temp["game"], m_Temp["package/StreamingAssets"]).ExitCode);
        Directory.CreateDirectory(m_Temp["update"]);
        m_Server = new UpdateServer(new UpdateServerOptions { RootFolder = m_Temp["update"], RequestLog = CountFileRequest });
        await m_Server.StartAsync();
        Assert.Equal(0, ToolRun.Of("release", m_Temp["next"], ServerVersion, m_Temp["update"], "--base-url", m_Server.DownloadBaseUrl).ExitCode);

        Dictionary<string, string> shipped = ListedFile.ReadList(m_Temp["package/StreamingAssets"]).ToDictionary(f => f.Path, f => f.Md5);
        m_ToDownload = ListedFile.ReadList(m_Temp["update"]).Count(f => shipped.GetValueOrDefault(f.Path) != f.Md5);
    }

    public async Task DisposeAsync()
    {
        await m_Server.DisposeAsync();
        m_Temp.Dispose();
    }

    [Fact]
    public void KillingThePlayerDuringExtractionOrDownloadNeverLeavesABrokenDataRoot()
    {
        int extractionKills = 0;
        int downloadKills = 0;
        int appVersion = 1;
        bool bump = true;
        for (int round = 0; round < MaxRounds && extractionKills + downloadKills < RequiredKills + 4; round++)
        {
            // A new application version makes the next start extract again; the same one resumes where the last start was cut.
            bool killInExtraction = round == 0
                ? FirstKillInExtraction
                : extractionKills <= downloadKills && m_Random.Next(3) > 0;
            if (bump || killInExtraction)
            {
                appVersion++;
            }

            string outcome = RunRound(appVersion, killInExtraction);
            m_Output.WriteLine($"round {round}: app 1.0.{appVersion}, {outcome}{(Directory.Exists(Stage) ? ", stage left" : "")}");
            extractionKills += outcome == "killed in extraction" ? 1 : 0;
            downloadKills += outcome == "killed in download" ? 1 : 0;
            bump = outcome == "completed" || m_Random.Next(4) == 0;
            AssertNeverPassesAsCompleteWhenBroken(appVersion);
        }

        Assert.True(extractionKills + downloadKills >= RequiredKills, $"only {extractionKills} + {downloadKills} kills landed (seed {m_Seed})");
        Assert.True(extractionKills >= RequiredKillsInEachPhase && downloadKills >= RequiredKillsInEachPhase, $"kills: {extractionKills} in extraction, {downloadKills} in download (seed {m_Seed})");

        // The last start runs to the game: the data root is the server's version, every file as listed.
        string completed = RunRound(appVersion, killInExtraction: null);
        Assert.Equal("completed", completed);
        Assert.Equal(ServerVersion, File.ReadAllText(Path.Combine(DataRoot, "version.txt")));
        Assert.Equal(File.ReadAllText(m_Temp["update/files.txt"]).Split('\n'), File.ReadAllLines(Path.Combine(DataRoot, "files.txt")));
        AssertMatchesItsList();
        Assert.False(Directory.Exists(Stage), "a download stage was left behind");
    }

    /// <summary>
    /// One start of the player. With <paramref name="killInExtraction"/> true or false, it is killed
    /// at a random point of that phase (if it gets there); with null it runs until the game starts.
    /// </summary>
    private string RunRound(int appVersion, bool? killInExtraction)
    {
        int staleFiles = File.Exists(Path.Combine(DataRoot, "files.txt")) ? 0 : CountDataRootFiles();
        int extractionTarget = m_Random.Next(Math.Min(staleFiles + 1, PackagedFiles - 1), PackagedFiles);
        int downloadTarget = m_Random.Next(1, m_ToDownload);
        Interlocked.Exchange(ref m_FileRequests, 0);

        using PlayerProcess player = PlayerProcess.Start(
        [
            "--headless", "--frames", "2000000000", "--data-dir", PersistentPath, "--data-path", m_Temp["package"],
            "--app-version", "1.0." + appVersion, "--update-url", m_Server.UpdateControlUrl, "--params-url", m_Server.ParamsUrl,
        ]);
        var clock = Stopwatch.StartNew();
        while (!player.Logged(ReadyText))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"the player did not get ready (seed {m_Seed}); log:\n{player.Log()}");
            Assert.False(player.HasExited, $"the player ended by itself (seed {m_Seed}); log:\n{player.Log()}");
            if (killInExtraction == true
                && !File.Exists(Path.Combine(DataRoot, "files.txt"))
                && CountDataRootFiles() >= extractionTarget)
            {
                player.Kill();
                // Still unfinished when it died: the list is written only after the last copy.
                return File.Exists(Path.Combine(DataRoot, "files.txt")) ? "killed after extraction" : "killed in extraction";
            }

            if (killInExtraction == false && Volatile.Read(ref m_FileRequests) >= downloadTarget)
            {
                player.Kill();
                return File.Exists(Path.Combine(DataRoot, "version.txt")) && File.ReadAllText(Path.Combine(DataRoot, "version.txt")) == ServerVersion
                    ? "killed after download"
                    : "killed in download";
            }

            Thread.Sleep(killInExtraction == true ? 0 : 1);
        }

        Assert.Contains(ReadyText + ServerVersion, player.Log());
        return "completed";
    }

    /// <summary>
    /// After any kill: a data root that the next start would take as extracted (its list there and
    /// the marker equal to the application version) holds exactly the files its list describes.
    /// A kill in the middle of committing a download leaves a complete journal in the stage, which
    /// the next start finishes first: then the staged files, over the data root's, must be what
    /// the journal's list describes.
    /// </summary>
    private void AssertNeverPassesAsCompleteWhenBroken(int appVersion)
    {
        bool marked = new StoredSettings(PersistentPath).GetString(CGamePreparedMgr.CopyMarkerKey) == "1.0." + appVersion;
        bool listed = File.Exists(Path.Combine(DataRoot, "files.txt"));
        if (!marked)
        {
            return;
        }

        Assert.True(listed, $"the marker is stored but the data root has no list (seed {m_Seed})");
        if (File.Exists(Path.Combine(Stage, "files.txt")) && File.Exists(Path.Combine(Stage, "version.txt")))
        {
            foreach (ListedFile file in ListedFile.ReadLocalList(Stage))
            {
                bool staged = File.Exists(Path.Combine(Stage, "files", file.Path));
                file.AssertDescribes(staged ? Path.Combine(Stage, "files") : DataRoot);
            }

            return;
        }

        AssertMatchesItsList();
    }

    private void AssertMatchesItsList()
    {
        ListedFile[] list = ListedFile.ReadLocalList(DataRoot);
        foreach (ListedFile file in list)
        {
            file.AssertDescribes(DataRoot);
        }

        string[] onDisk = Directory.GetFiles(DataRoot, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(DataRoot, f).Replace('\\', '/'))
            .Where(p => p is not "files.txt" and not "version.txt")
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.Equal(list.Select(f => f.Path).Order(StringComparer.Ordinal), onDisk);
    }

    private int CountDataRootFiles()
    {
        try
        {
            return Directory.Exists(DataRoot) ? Directory.EnumerateFiles(DataRoot, "*", SearchOption.AllDirectories).Count() : 0;
        }
        catch (DirectoryNotFoundException)
        {
            // Emptied by the player while it was being counted.
            return 0;
        }
    }

    private void CountFileRequest(string line)
    {
        if (line.StartsWith("GET /data/", StringComparison.Ordinal) || line.StartsWith("GET /lua/", StringComparison.Ordinal))
        {
            Interlocked.Increment(ref m_FileRequests);
        }
    }

    private void WriteScript(string path, string tag) => m_Temp.Write(path, $$"""
        -- build {{tag}}
        luaMain = {}
        function luaMain.init(self) Host.EngineLog.Info("{{ReadyText}}" .. Host.CUtility.GetLocalVersion()) end
        function luaMain.onUpdate(self) end
        function luaMain.onCoUpdate(self) end
        function luaMain.onFixedUpdate(self) end
        function luaMain.onLateUpdate(self) end
        """);

    private void WriteBytes(string path, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(m_Temp[path])!);
        File.WriteAllBytes(m_Temp[path], content);
    }

    private static byte[] RandomBytes(Random random)
    {
        byte[] content = new byte[random.Next(2_000, 12_000)];
        random.NextBytes(content);
        return content;
    }
}
