/*
 * Checks the encrypt and decrypt commands against each other and against CUtility, which serves as
 * a second reader and writer of the same format. Tests put plain scripts below Source, run encrypt
 * into Output, and then compare the hexadecimal files or the bytes that decrypt prints. Both
 * folders are paths below one temporary root and do not exist until a test or the command creates
 * them. Failures are checked by exit code and message, and several tests also check that nothing
 * was printed or written.
 */
using System.Text;
using Zeka.Host.Core;

namespace Zeka.Tools.Tests;

public sealed class ScriptCommandTests : IDisposable
{
    /// <summary>
    /// Must equal the key the tool uses when --key is absent, because the tests decrypt with it
    /// what the command encrypted without that option. A DES key is 8 bytes long.
    /// </summary>
    private const string DefaultKey = "MaLoPeQu";

    private readonly TempFolder m_Root = new();

    private string Source => m_Root["src"];

    private string Output => m_Root["out"];

    public void Dispose() => m_Root.Dispose();

    [Fact]
    public void EncryptWritesEveryScriptBelowTheSourceAndDecryptGivesItBack()
    {
        // Each entry covers an edge: a name with an extra dot, nested folders, text outside ASCII
        // with a CRLF ending, and an empty file.
        var scripts = new Dictionary<string, string>
        {
            ["luaMain.lua"] = "luaMain = { init = function() end }\n",
            ["ui.main.lua"] = "return 'dotted name stays one file'",
            ["game/battle/unit.lua"] = "-- 中文注释\nreturn {}\r\n",
            ["game/empty.lua"] = "",
        };
        foreach ((string name, string text) in scripts)
        {
            Write(Path.Combine(Source, name), text);
        }

        // These two must not appear in the output: the extension has to be .lua at the very end of
        // the name, so old.lua.bak does not count.
        Write(Path.Combine(Source, "notes.txt"), "not a script");
        Write(Path.Combine(Source, "game/old.lua.bak"), "not a script either");

        ToolRun run = ToolRun.Of("encrypt", Source, Output);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Error);
        string[] written = Directory.GetFiles(Output, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Output, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.Equal(scripts.Keys.Order(StringComparer.Ordinal), written);
        foreach ((string name, string text) in scripts)
        {
            string hex = File.ReadAllText(Path.Combine(Output, name));
            // A DES block is 8 bytes, or 16 hexadecimal digits. Padding adds at least one byte, so
            // even the empty script gives one full block, and the 9 bytes of "return 42" would
            // give two blocks, 32 digits.
            Assert.Matches("^([0-9A-F]{16})+$", hex);
            Assert.Equal(Encoding.UTF8.GetBytes(text), CUtility.DesDecrypt(hex, DefaultKey));

            ToolRun decrypted = ToolRun.Of("decrypt", Path.Combine(Output, name));
            Assert.Equal(0, decrypted.ExitCode);
            // Bytes are compared instead of Output, so a changed line ending or an added byte
            // order mark would show.
            Assert.Equal(Encoding.UTF8.GetBytes(text), decrypted.OutputBytes);
        }
    }

    [Fact]
    public void AChosenKeyIsUsedBothWays()
    {
        Write(Path.Combine(Source, "a.lua"), "return 42");

        Assert.Equal(0, ToolRun.Of("encrypt", Source, Output, "--key", "Other_K1").ExitCode);
        string file = Path.Combine(Output, "a.lua");

        Assert.Equal("return 42"u8.ToArray(), CUtility.DesDecrypt(File.ReadAllText(file), "Other_K1"));
        // Here the key is joined with "=" and stands before the file, whereas encrypt got it as a
        // separate argument at the end; both forms must work.
        Assert.Equal("return 42", ToolRun.Of("decrypt", "--key=Other_K1", file).Output);

        // The wrong key is noticed through invalid padding. Some other text or key could decrypt
        // to valid padding by chance, so check this case again after changing either.
        ToolRun withDefault = ToolRun.Of("decrypt", file);
        Assert.Equal(1, withDefault.ExitCode);
        Assert.Contains("cannot decrypt", withDefault.Error);
        Assert.Empty(withDefault.OutputBytes);
    }

    [Fact]
    public void KeyAndFileErrorsReadAsSentencesWithoutTheRuntimesExceptionText()
    {
        Write(Path.Combine(Source, "a.lua"), "return 42");
        Assert.Equal(0, ToolRun.Of("encrypt", Source, Output, "--key", "Other_K1").ExitCode);
        // A plain file at this path makes it impossible to create the folder "blocked/out" for the
        // third run.
        File.WriteAllText(m_Root["blocked"], "a file where the output folder would go");

        ToolRun wrongKey = ToolRun.Of("decrypt", Path.Combine(Output, "a.lua"));
        ToolRun shortKey = ToolRun.Of("decrypt", "--key", "short", Path.Combine(Output, "a.lua"));
        ToolRun blocked = ToolRun.Of("encrypt", Source, Path.Combine(m_Root["blocked"], "out"));

        Assert.Contains("a.lua: Padding is invalid: wrong key or damaged ciphertext.", wrongKey.Error);
        Assert.Contains("--key: A DES key must be 8 bytes in UTF-8; this one is 5", shortKey.Error);
        Assert.Contains("cannot encrypt a.lua: a folder on its path does not exist.", blocked.Error);
        Assert.All([wrongKey, shortKey, blocked], r => Assert.DoesNotContain("Exception", r.Error));
        // ArgumentException appends "(Parameter 'name')" to its message, so this text would show
        // that a raw exception message got through.
        Assert.All([wrongKey, shortKey, blocked], r => Assert.DoesNotContain("(Parameter", r.Error));
    }

    [Fact]
    public void AnOutputFolderInsideTheSourceIsNotEncryptedAgain()
    {
        Write(Path.Combine(Source, "a.lua"), "return 1");
        string inner = Path.Combine(Source, "build");

        Assert.Equal(0, ToolRun.Of("encrypt", Source, inner).ExitCode);
        // The second run is the real check: only now does the source contain build/a.lua. Without
        // the exclusion it would be encrypted again into build/build/a.lua.
        Assert.Equal(0, ToolRun.Of("encrypt", Source, inner).ExitCode);

        Assert.Equal(["a.lua"], Directory.GetFiles(inner, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(inner, f)));
        Assert.Equal("return 1"u8.ToArray(), CUtility.DesDecrypt(File.ReadAllText(Path.Combine(inner, "a.lua")), DefaultKey));
    }

    [Fact]
    public void TheSourceFolderAsOutputIsRefusedAndTheSourcesStay()
    {
        Write(Path.Combine(Source, "a.lua"), "return 1");

        // The added slash makes the two strings differ, so the command has to compare normalised
        // paths to see that they are the same folder.
        ToolRun run = ToolRun.Of("encrypt", Source, Source + "/");

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("return 1", File.ReadAllText(Path.Combine(Source, "a.lua")));
    }

    [Fact]
    public void AMissingSourceFolderFails()
    {
        ToolRun run = ToolRun.Of("encrypt", m_Root["nowhere"], Output);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("source folder not found", run.Error);
        Assert.False(Directory.Exists(Output));
    }

    /// <summary>
    /// The content "missing" means that no file is written. The others fail on the pair "EG", on a
    /// carriage return, on 14 digits (7 bytes, not a whole block), and on no blocks at all, which
    /// differs from an encrypted empty script.
    /// </summary>
    [Theory]
    [InlineData("missing", "file not found")]
    [InlineData("0123456789ABCDEG", "not a hexadecimal pair")]
    [InlineData("0123456789ABCDEF\r\n", "not a hexadecimal pair")]
    [InlineData("0123456789ABCD", "whole number")]
    [InlineData("", "whole number")]
    public void BadFilesFailWithAClearMessage(string content, string expected)
    {
        string file = m_Root["bad.lua"];
        if (content != "missing")
        {
            File.WriteAllText(file, content);
        }

        ToolRun run = ToolRun.Of("decrypt", file);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(expected, run.Error);
        Assert.Contains("bad.lua", run.Error);
        Assert.Empty(run.OutputBytes);
    }

    [Fact]
    public void AFileEndingInOneLineFeedDecrypts()
    {
        string file = m_Root["a.lua"];
        File.WriteAllText(file, CUtility.DesEncrypt("return 'ok'"u8.ToArray(), DefaultKey) + "\n");

        Assert.Equal("return 'ok'", ToolRun.Of("decrypt", file).Output);
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
