/*
 * Runs the release command in-process on a small game folder and checks the exit code, the
 * messages and the folder it writes. xUnit makes a new instance for each case, so the constructor
 * gives each one fresh input and Dispose deletes it with the output. Code 0 stands for a finished
 * release, 1 for a version that conflicts with the game folder, and 2 for arguments that are
 * refused.
 */
namespace Zeka.Tools.Tests;

public sealed class ReleaseCommandTests : IDisposable
{
    private readonly TempFolder m_Temp = new();

    public ReleaseCommandTests()
    {
        m_Temp.Write("game/version.txt", "1.0.3.9\n");
        m_Temp.Write("game/lua/luaMain.lua", "luaMain = {}");
        m_Temp.Write("game/data/level1.json", "{}");
    }

    public void Dispose() => m_Temp.Dispose();

    /// <summary>
    /// The control file has six lines: version and forced flag twice, base address twice, store
    /// address twice. Without --store-url the last two stay as empty lines, which is why the first
    /// case ends in three line feeds.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "1.0.3.9,0\n1.0.3.9,0\nhttp://127.0.0.1:8000/zeka\nhttp://127.0.0.1:8000/zeka\n\n\n")]
    [InlineData(new[] { "--store-url", "market://details?id=zeka" }, "1.0.3.9,0\n1.0.3.9,0\nhttp://127.0.0.1:8000/zeka\nhttp://127.0.0.1:8000/zeka\nmarket://details?id=zeka\nmarket://details?id=zeka\n")]
    [InlineData(new[] { "--forced", "--store-url", "https://store.example/zeka" }, "1.0.3.9,1\n1.0.3.9,1\nhttp://127.0.0.1:8000/zeka\nhttp://127.0.0.1:8000/zeka\nhttps://store.example/zeka\nhttps://store.example/zeka\n")]
    public void ReleaseWritesTheUpdateControlFileTheListAndTheFiles(string[] options, string control)
    {
        // The base address is passed with a trailing slash, while the expected text has none, so
        // the command must trim it.
        ToolRun run = ToolRun.Of(["release", m_Temp["game"], "1.0.3.9", m_Temp["update"], "--base-url", "http://127.0.0.1:8000/zeka/", .. options]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Error);
        // The game folder holds three files but the count is two, because version.txt is not
        // released.
        Assert.Contains("release: 100% (2/2)", run.Output);
        Assert.Equal(control, File.ReadAllText(m_Temp["update/update_control.txt"]));
        ListedFile[] list = ListedFile.ReadList(m_Temp["update"]);
        Assert.Equal(["data/level1.json", "lua/luaMain.lua"], list.Select(f => f.Path));
        foreach (ListedFile file in list)
        {
            file.AssertDescribes(m_Temp["update"]);
        }

        // The player writes version.txt itself from the update-control file.
        Assert.Equal(["data/level1.json", "files.txt", "lua/luaMain.lua", "update_control.txt"], m_Temp.Files("update"));
    }

    [Fact]
    public void AGameFolderWithoutVersionFileTakesTheGivenVersion()
    {
        File.Delete(m_Temp["game/version.txt"]);

        ToolRun run = ToolRun.Of("release", m_Temp["game"], "2.1.0.04", m_Temp["update"], "--base-url", "https://cdn.example");

        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("2.1.0.4,0\n2.1.0.4,0\nhttps://cdn.example\n", File.ReadAllText(m_Temp["update/update_control.txt"]));
    }

    [Fact]
    public void AVersionThatDisagreesWithTheGameFolderFails()
    {
        ToolRun run = ToolRun.Of("release", m_Temp["game"], "1.0.4.0", m_Temp["update"], "--base-url", "http://127.0.0.1:8000");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("the release is 1.0.4.0 but version.txt", run.Error);
        // The conflict must be found before anything is written, so not even an empty output
        // folder may remain.
        Assert.False(Directory.Exists(m_Temp["update"]));
    }

    [Theory]
    [InlineData(new string[0], "--base-url is needed")]
    [InlineData(new[] { "--base-url", "127.0.0.1:8000" }, "absolute http or https")]
    [InlineData(new[] { "--base-url", "ftp://127.0.0.1/zeka" }, "absolute http or https")]
    [InlineData(new[] { "--base-url", "http://127.0.0.1/zeka?x=1" }, "without query")]
    [InlineData(new[] { "--base-url", "http://127.0.0.1", "--forced" }, "--forced needs --store-url")]
    [InlineData(new[] { "--base-url", "http://127.0.0.1", "--forced=yes" }, "--forced takes no value")]
    [InlineData(new[] { "--base-url", "http://127.0.0.1", "--store-url", "store page" }, "--store-url must be an absolute address")]
    public void AWrongCommandLineIsAUsageError(string[] options, string message)
    {
        ToolRun run = ToolRun.Of(["release", m_Temp["game"], "1.0.3.9", m_Temp["update"], .. options]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
        Assert.False(Directory.Exists(m_Temp["update"]));
    }

    /// <summary>
    /// The cases are too few parts, a part that is not a number, a leading minus, which must be
    /// reported as a bad version and not as an unknown option, and a part of 100.
    /// </summary>
    [Theory]
    [InlineData("1.0.3")]
    [InlineData("1.0.3.x")]
    [InlineData("-1.0.3.9")]
    [InlineData("1.0.100.0")]
    public void AVersionOutsideTheFormatIsAUsageError(string version)
    {
        ToolRun run = ToolRun.Of("release", m_Temp["game"], version, m_Temp["update"], "--base-url", "http://127.0.0.1");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("VERSION: ", run.Error);
    }
}
