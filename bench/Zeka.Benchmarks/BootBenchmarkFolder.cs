using System.Diagnostics;

namespace Zeka.Benchmarks;

/// <summary>Files and folders of the boot benchmarks: the repository's boot scene, a scratch folder, generated game files.</summary>
internal static class BootBenchmarkFolder
{
    /// <summary>The player's first scene in the source tree (benchmarks run from a folder below it).</summary>
    public static string BootScene { get; } = FindBootScene();

    public static string NewScratch(string name) => Directory.CreateTempSubdirectory("zeka-bench-" + name + "-").FullName;

    /// <summary>Writes <paramref name="count"/> files of random bytes below <paramref name="folder"/>, in subfolders of 100.</summary>
    public static void WriteDataFiles(string folder, int count, int size, int seed)
    {
        var random = new Random(seed);
        byte[] bytes = new byte[size];
        for (int i = 0; i < count; i++)
        {
            random.NextBytes(bytes);
            string path = Path.Combine(folder, "data", (i / 100).ToString("D2"), $"f{i:D4}.bin");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }

    public static void WriteMainScript(string gameFolder, string version)
    {
        Directory.CreateDirectory(Path.Combine(gameFolder, "lua"));
        File.WriteAllText(Path.Combine(gameFolder, "lua", "luaMain.lua"), "luaMain = {}\n");
        File.WriteAllText(Path.Combine(gameFolder, "version.txt"), version);
    }

    /// <summary>A plain recursive copy: every folder made, every file copied.</summary>
    public static void CopyFolder(string source, string target)
    {
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
    }

    /// <summary>The system's own recursive copy (<c>cp -r</c>), as a separate process: the floor of any copy made here.</summary>
    public static void ShellCopyFolder(string source, string target)
    {
        var start = new ProcessStartInfo("cp") { UseShellExecute = false };
        start.ArgumentList.Add("-r");
        start.ArgumentList.Add(source);
        start.ArgumentList.Add(target);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("cp did not start");
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"cp -r {source} {target} exited with {process.ExitCode}");
        }
    }

    public static void DeleteIfPresent(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string FindBootScene()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string scene = Path.Combine(dir.FullName, "src", "Zeka.Player", "Scenes", "boot.json");
            if (File.Exists(Path.Combine(dir.FullName, "Zeka.slnx")) && File.Exists(scene))
            {
                return scene;
            }
        }

        throw new FileNotFoundException("src/Zeka.Player/Scenes/boot.json not found above " + AppContext.BaseDirectory);
    }
}
