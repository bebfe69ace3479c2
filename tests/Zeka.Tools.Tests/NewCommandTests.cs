/*
 * Checks the "new" command by using the game folder it writes: its file list, its generated host
 * files, a pack of its sources and a lint of its scripts. One test goes further and installs the
 * built tool package from a local folder, then starts it as a separate program. Most commands go
 * through ToolRun, while luacheck, dotnet and the installed tool are started by Run. All output
 * lands in a temporary folder that is deleted after each test.
 */
using System.Diagnostics;
using Zeka.Tools.LuaDoc;

namespace Zeka.Tools.Tests;

public sealed class NewCommandTests : IDisposable
{
    private readonly TempFolder m_Temp = new();

    public void Dispose() => m_Temp.Dispose();

    /// <summary>
    /// Compares the complete file list, so an added or dropped template file fails here, then packs
    /// the new game without any edit.
    /// </summary>
    [Fact]
    public void NewWritesAGameThatPacksWithTheHostApiOfThisToolBesideIt()
    {
        ToolRun run = ToolRun.Of("new", m_Temp["mygame"]);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal(
            [".luacheckrc", ".luarc.json", "README.md", "src/bundles/sound_click/click.wav", "src/lua/luaMain.lua", "src/lua/title.lua", "src/version.txt", "types/host.lua"],
            m_Temp.Files("mygame"));

        // Written from the binding list at "new" time, as zeka luadoc writes it: never older than the host.
        HostApi api = HostApiReader.Read();
        Assert.Equal(LuacheckConfigWriter.Write(api), File.ReadAllText(m_Temp["mygame/.luacheckrc"]));
        Assert.Equal(LuaAnnotationWriter.Write(api), File.ReadAllText(m_Temp["mygame/types/host.lua"]));

        string readme = File.ReadAllText(m_Temp["mygame/README.md"]);
        // The heading is the name of the target folder, here "mygame".
        Assert.StartsWith("# mygame\n", readme, StringComparison.Ordinal);
        Assert.All(["--dev src", "zeka pack src", "zeka release src", "zeka serve"], s => Assert.Contains(s, readme, StringComparison.Ordinal));

        ToolRun pack = ToolRun.Of("pack", m_Temp["mygame/src"], m_Temp["out"]);
        Assert.True(pack.ExitCode == 0, pack.Error);
        // The sample sound's folder under bundles becomes one bundle file of the same name at the
        // top of the output.
        Assert.Contains("sound_click", m_Temp.Files("out"));
    }

    /// <summary>
    /// The first argument only labels the case in the test report. In the second case the target
    /// path is itself a file, which must be refused just like a folder with something in it.
    /// </summary>
    [Theory]
    [InlineData("a file inside", "existing/notes.txt")]
    [InlineData("a file in its place", "existing")]
    public void NewRefusesAFolderThatIsNotEmptyAndLeavesItAlone(string _, string present)
    {
        m_Temp.Write(present, "mine");

        ToolRun run = ToolRun.Of("new", m_Temp["existing"]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("is not an empty folder", run.Error, StringComparison.Ordinal);
        Assert.Equal("mine", File.ReadAllText(m_Temp[present]));
        // The one top-level entry is the one written above, so the refused command left nothing
        // beside it.
        Assert.Single(m_Temp.Entries());
    }

    /// <summary>
    /// The linter is started inside the game folder without a configuration argument, so it picks
    /// up the .luacheckrc that was generated there.
    /// </summary>
    [LuacheckFact]
    public void TheNewGamesScriptsPassLuacheckUnderTheirConfiguration()
    {
        Assert.Equal(0, ToolRun.Of("new", m_Temp["g"]).ExitCode);

        (int code, string output) = Run("luacheck", m_Temp["g"], "--no-color", "--codes", "src/lua");

        Assert.True(code == 0, output);
    }

    /// <summary>
    /// Needs a package from an earlier build and fails with the folder's name if there is none. The
    /// install uses the dotnet host named by the environment, or the one on the search path when
    /// that variable is not set.
    /// </summary>
    [Fact]
    public void ThePackedToolInstallsFromALocalFolderAndRunsAsZeka()
    {
        // Every build packs the tool; a copy keeps a build running beside this test from changing it underneath.
        string packed = Path.GetFullPath(Path.Combine(HelloSample.Folder, "..", "..", "artifacts", "tools"));
        // Several packages may lie in the folder, so the one written last is taken. MaxBy gives
        // null for an empty list, which leads to the exception.
        string package = new DirectoryInfo(packed).GetFiles("Zeka.Tools.*.nupkg").MaxBy(f => f.LastWriteTimeUtc)?.FullName
            ?? throw new FileNotFoundException("The build packs the tool into " + packed + "; no package is there.");
        Directory.CreateDirectory(m_Temp["source"]);
        File.Copy(package, Path.Combine(m_Temp["source"], Path.GetFileName(package)));
        // Only the local folder: no other package source is asked.
        m_Temp.Write("nuget.config", """
            <?xml version="1.0" encoding="utf-8"?>
            <configuration><packageSources><clear /></packageSources></configuration>
            """);

        (int code, string output) = Run(
            Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", m_Temp.Path,
            "tool", "install", "--tool-path", m_Temp["tools"], "--configfile", m_Temp["nuget.config"], "--add-source", m_Temp["source"], "Zeka.Tools");
        Assert.True(code == 0, output);

        // With a tool path given, the launcher is put directly into that folder under the
        // command's name.
        string zeka = m_Temp["tools/zeka"];
        (code, output) = Run(zeka, m_Temp.Path, "--help");
        Assert.True(code == 0, output);
        Assert.Contains("usage: zeka <command>", output, StringComparison.Ordinal);

        (code, output) = Run(zeka, m_Temp.Path, "new", "installed");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(m_Temp["installed/src/lua/luaMain.lua"]));
    }

    /// <summary>
    /// Starts a program in the given folder and returns its exit code with standard output followed
    /// by error output, so a failed assertion can show both.
    /// </summary>
    private (int Code, string Output) Run(string program, string folder, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Its own package cache, so no earlier install of the same version stands in for this build's package.
        start.Environment["NUGET_PACKAGES"] = m_Temp["packages"];
        // These two settings keep the dotnet command from sending usage data and from printing its
        // welcome text into the captured output.
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start)!;
        // Read in the background so that neither pipe can fill up and block the child while the
        // other one is being read.
        Task<string> error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + error.Result);
    }
}
