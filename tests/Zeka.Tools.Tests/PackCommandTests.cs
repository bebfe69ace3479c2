/*
 * Checks how the "pack" command turns a game folder into content for the player: scripts
 * encrypted, other data copied, and a list with digest and size for the written files. The other
 * tests cover bad input, an existing output folder, output paths that overlap the game, and a pack
 * that breaks off midway. Each test builds its game in its own temporary folder, and most run the
 * command through ToolRun. The top-level entries of that folder are often compared at the end,
 * which shows up any leftover working folder.
 */
using System.Text;
using Zeka.Deploy.Packaging;
using Zeka.Host.Core;

namespace Zeka.Tools.Tests;

public sealed class PackCommandTests : IDisposable
{
    /// <summary>
    /// Has to equal the key that the command uses when no --key is given, because the first test
    /// decrypts a default pack with it.
    /// </summary>
    private const string DefaultKey = "MaLoPeQu";

    private readonly TempFolder m_Temp = new();

    public void Dispose() => m_Temp.Dispose();

    /// <summary>
    /// The input covers a version with a trailing line break, a dotted script name, a nested script
    /// with non-ASCII text, a text file among the scripts and an empty file.
    /// </summary>
    [Fact]
    public void PackEncryptsTheScriptsCopiesTheDataAndListsEveryWrittenFile()
    {
        m_Temp.Write("game/version.txt", "1.0.3.7\r\n");
        m_Temp.Write("game/lua/luaMain.lua", "luaMain = {}\n");
        m_Temp.Write("game/lua/ui.main.lua", "return 'dotted'");
        m_Temp.Write("game/lua/battle/unit.lua", "-- 中文\nreturn {}");
        m_Temp.Write("game/lua/readme.txt", "not a script");
        m_Temp.Write("game/data/empty.bin", "");

        ToolRun run = ToolRun.Of("pack", m_Temp["game"], m_Temp["out"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Error);
        Assert.Contains("pack: 100% (5/5)", run.Output);

        string[] expected =
        [
            "data/empty.bin",
            "lua/battle/unit.lua", "lua/luaMain.lua", "lua/readme.txt", "lua/ui.main.lua",
        ];
        ListedFile[] list = ListedFile.ReadList(m_Temp["out"]);
        Assert.Equal(expected, list.Select(f => f.Path));
        // The list itself and version.txt are written but not listed, which is also why the
        // progress above counts five files and not seven.
        Assert.Equal(expected.Append("files.txt").Append("version.txt").Order(StringComparer.Ordinal), m_Temp.Files("out"));
        foreach (ListedFile file in list)
        {
            file.AssertDescribes(m_Temp["out"]);
        }

        string script = File.ReadAllText(m_Temp["out/lua/battle/unit.lua"]);
        // Encrypted scripts are stored as upper-case hex text. A DES block is 8 bytes, or 16
        // digits, so the length has to be a multiple of 16.
        Assert.Matches("^([0-9A-F]{16})+$", script);
        Assert.Equal(Encoding.UTF8.GetBytes("-- 中文\nreturn {}"), CUtility.DesDecrypt(script, DefaultKey));
        // Only .lua files are encrypted; another file in the lua folder is copied as it is.
        Assert.Equal("not a script", File.ReadAllText(m_Temp["out/lua/readme.txt"]));
        Assert.Equal("1.0.3.7", File.ReadAllText(m_Temp["out/version.txt"]));
    }

    [Fact]
    public void TheChosenKeyEncryptsTheScripts()
    {
        WriteMinimalGame("game");

        Assert.Equal(0, ToolRun.Of("pack", m_Temp["game"], m_Temp["out"], "--key", "Other_K1").ExitCode);

        Assert.Equal("luaMain = {}"u8.ToArray(), CUtility.DesDecrypt(File.ReadAllText(m_Temp["out/lua/luaMain.lua"]), "Other_K1"));
    }

    /// <summary>
    /// Null content means that the file is deleted from the valid game. The pipe and the line feed
    /// are refused in names because they separate the fields and lines of files.txt. Parts of the
    /// version are counted from 1, and "+1" is refused although ordinary integer parsing would
    /// accept the sign.
    /// </summary>
    [Theory]
    [InlineData("version.txt", null, "version.txt is missing")]
    [InlineData("version.txt", "1.0.0", "four numbers")]
    [InlineData("version.txt", "1.0.x.0", "part 3")]
    [InlineData("version.txt", "1.0.+1.0", "part 3")]
    [InlineData("version.txt", "1.100.0.0", "out of range")]
    [InlineData("version.txt", "2147.0.0.0", "out of range")]
    [InlineData("version.txt", "1.0.0.99999999999", "part 4")]
    [InlineData("lua/luaMain.lua", null, "lua/luaMain.lua is missing")]
    [InlineData("files.txt", "a|b|1", "would be overwritten")]
    [InlineData("data/a|b.txt", "x", "cannot be listed")]
    [InlineData("data/a\nb.txt", "x", "cannot be listed")]
    [InlineData("data/a\\b.txt", "x", "backslash")]
    public void AGameFolderOutsideTheLayoutFailsAndWritesNothing(string file, string? content, string message)
    {
        WriteMinimalGame("game");
        string path = m_Temp[Path.Combine("game", file)];
        if (content is null)
        {
            File.Delete(path);
        }
        else
        {
            m_Temp.Write(Path.Combine("game", file), content);
        }

        ToolRun run = ToolRun.Of("pack", m_Temp["game"], m_Temp["out"]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Error);
        // Only the game folder is left, so neither an output nor a working folder was created.
        Assert.Equal(["game"], m_Temp.Entries());
    }

    [Fact]
    public void AMissingGameFolderFails()
    {
        ToolRun run = ToolRun.Of("pack", m_Temp["nowhere"], m_Temp["out"]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("game folder not found", run.Error);
        Assert.Equal([], m_Temp.Entries());
    }

    /// <summary>
    /// The second pack has one file fewer, so a plain copy over the earlier output would leave
    /// data/old.txt behind.
    /// </summary>
    [Fact]
    public void PackingAgainReplacesTheEarlierOutputWhole()
    {
        WriteMinimalGame("game");
        m_Temp.Write("game/data/old.txt", "dropped later");
        Assert.Equal(0, ToolRun.Of("pack", m_Temp["game"], m_Temp["out"]).ExitCode);
        File.Delete(m_Temp["game/data/old.txt"]);
        m_Temp.Write("game/version.txt", "1.0.0.1");

        Assert.Equal(0, ToolRun.Of("pack", m_Temp["game"], m_Temp["out"]).ExitCode);

        Assert.Equal(["files.txt", "lua/luaMain.lua", "version.txt"], m_Temp.Files("out"));
        Assert.Equal("1.0.0.1", File.ReadAllText(m_Temp["out/version.txt"]));
        Assert.Equal(["game", "out"], m_Temp.Entries());
    }

    /// <summary>
    /// The second case shows that a file called files.txt is not enough to pass for an earlier
    /// output; its content has to fit too.
    /// </summary>
    [Theory]
    [InlineData("mine.txt")]
    [InlineData("files.txt")]
    public void AFolderThatIsNotAnEarlierOutputIsNeverReplaced(string strangerFile)
    {
        WriteMinimalGame("game");
        m_Temp.Write("out/" + strangerFile, "someone's file");

        ToolRun run = ToolRun.Of("pack", m_Temp["game"], m_Temp["out"]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("was not written by zeka", run.Error);
        Assert.Equal([strangerFile], m_Temp.Files("out"));
        Assert.Equal("someone's file", File.ReadAllText(m_Temp["out/" + strangerFile]));
        Assert.Equal(["game", "out"], m_Temp.Entries());
    }

    /// <summary>
    /// Packs twice because only the second run finds an earlier output inside the game folder. Were
    /// it not left out, its files would be listed again under build/content.
    /// </summary>
    [Fact]
    public void AnOutputInsideTheGameFolderIsNotPackedIntoItself()
    {
        WriteMinimalGame("game");

        Assert.Equal(0, ToolRun.Of("pack", m_Temp["game"], m_Temp["game/build/content"]).ExitCode);
        Assert.Equal(0, ToolRun.Of("pack", m_Temp["game"], m_Temp["game/build/content"]).ExitCode);

        Assert.Equal(["files.txt", "lua/luaMain.lua", "version.txt"], m_Temp.Files("game/build/content"));
    }

    /// <summary>
    /// The empty string stands for the temporary folder itself, which is the parent of the game
    /// folder. Replacing either target would delete the sources.
    /// </summary>
    [Theory]
    [InlineData("game")]
    [InlineData("")]
    public void AnOutputThatIsOrHoldsTheGameFolderIsRefused(string output)
    {
        WriteMinimalGame("game");

        ToolRun run = ToolRun.Of("pack", m_Temp["game"], output.Length == 0 ? m_Temp.Path : m_Temp[output]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("must not be the game folder or hold it", run.Error);
        Assert.Equal(["lua/luaMain.lua", "version.txt"], m_Temp.Files("game"));
    }

    /// <summary>
    /// Calls the packager directly, since its progress callback offers a way to fail at a chosen
    /// moment. The game has three files to pack and the callback throws at the second, so the work
    /// stops with some output already written.
    /// </summary>
    [Fact]
    public void AnInterruptedPackLeavesTheEarlierOutputAndNoHalfWrittenFolder()
    {
        WriteMinimalGame("game");
        m_Temp.Write("game/data/a.txt", "a");
        Assert.Equal(0, ToolRun.Of("pack", m_Temp["game"], m_Temp["out"]).ExitCode);
        string earlierList = File.ReadAllText(m_Temp["out/files.txt"]);
        m_Temp.Write("game/data/b.txt", "b");

        var packager = new GamePackager(DefaultKey)
        {
            Progress = p =>
            {
                if (p.Done == 2)
                {
                    throw new IOException("disk full");
                }
            },
        };

        Assert.Throws<IOException>(() => packager.Pack(m_Temp["game"], m_Temp["out"]));
        Assert.Equal(earlierList, File.ReadAllText(m_Temp["out/files.txt"]));
        Assert.Equal(["data/a.txt", "files.txt", "lua/luaMain.lua", "version.txt"], m_Temp.Files("out"));
        // The interrupted run must clean up its working folder as well as keep the earlier output.
        Assert.Equal(["game", "out"], m_Temp.Entries());
    }

    /// <summary>
    /// The 99 data files and the script make 100 files, so the count equals the percentage.
    /// </summary>
    [Fact]
    public void ProgressReachesTheConsoleAtEveryTenthOfALongPack()
    {
        WriteMinimalGame("game");
        for (int i = 0; i < 99; i++)
        {
            // Three-digit names sort in numeric order, so the fiftieth file is 049.txt, and the
            // script follows after all the data.
            m_Temp.Write($"game/data/{i:D3}.txt", i.ToString());
        }

        ToolRun run = ToolRun.Of("pack", m_Temp["game"], m_Temp["out"]);

        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The closing summary also starts with "pack: ", so the percent sign is what tells
        // progress lines apart.
        Assert.Equal(11, lines.Count(l => l.StartsWith("pack: ", StringComparison.Ordinal) && l.Contains('%')));
        Assert.Contains("pack:  50% (50/100) data/049.txt", lines);
        Assert.Contains("pack: 100% (100/100) lua/luaMain.lua", lines);
        // The data files hold their own numbers: 10 of one digit and 89 of two digits make 10 +
        // 178 = 188 bytes. The 12-byte script is padded to 16 bytes and written as 32 hex digits.
        Assert.EndsWith("pack: wrote 100 files (" + (188 + 32) + " bytes) of version 1.0.0.0 into " + m_Temp["out"], lines[^1]);
    }

    /// <summary>
    /// Writes the least that a pack accepts, a version and the main script; the failure cases above
    /// show that either one missing is an error.
    /// </summary>
    private void WriteMinimalGame(string folder)
    {
        m_Temp.Write(folder + "/version.txt", "1.0.0.0\n");
        m_Temp.Write(folder + "/lua/luaMain.lua", "luaMain = {}");
    }
}
