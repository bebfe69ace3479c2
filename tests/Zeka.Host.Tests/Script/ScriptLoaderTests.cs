/*
 * Checks how require finds, decrypts and rejects script files, and where each kind of failure is
 * reported. The constructor writes a main module with a global helper, try, redirects standard
 * output and starts the script manager. Tests then put a file in the folder and call Require,
 * which runs the helper and returns its two results. Undecryptable files are looked for on
 * standard output, while missing files and refused names are looked for in the engine log.
 */
using System.Text;
using Zeka.Engine.Platform;
using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Scripting;

namespace Zeka.Host.Tests.Script;

/// <summary>The encrypted-file loader, seen from scripts that require modules.</summary>
public sealed class ScriptLoaderTests : IDisposable
{
    private readonly ScriptFolder m_Folder = new();
    private readonly StringWriter m_Stdout = new();
    /// <summary>
    /// Kept so that Dispose can put it back: Console.Out is shared by the whole process.
    /// </summary>
    private readonly TextWriter m_OriginalOut = Console.Out;

    public ScriptLoaderTests()
    {
        // The hooks are empty; what matters is try, which turns a failing require into false plus
        // the error as text, so that a failure reaches the test as a value and not as an
        // exception.
        m_Folder.Write("luaMain", """
            luaMain = {}
            function luaMain:init() end
            function luaMain:onUpdate() end
            function luaMain:onCoUpdate() end
            function luaMain:onFixedUpdate() end
            function luaMain:onLateUpdate() end
            function try(name) local ok, v = pcall(require, name) return ok, ok and v or tostring(v) end
            """);
        // Redirected before Init, so output written during start is captured too. The tests that
        // expect empty output therefore also cover the start.
        Console.SetOut(m_Stdout);
        CXLuaMgr.Instance.Init();
    }

    public void Dispose()
    {
        Console.SetOut(m_OriginalOut);
        CXLuaMgr.Instance.Dispose();
        m_Folder.Dispose();
    }

    private (bool Ok, object? Value) Require(string name)
    {
        // The name is pasted into a single-quoted Lua string, so it must hold no quote or
        // backslash.
        object?[] r = CXLuaMgr.Instance.GetLuaEnv()!.DoString($"return try('{name}')");
        return ((bool)r[0]!, r[1]);
    }

    [Fact]
    public void ADottedNameIsAFileInTheScriptFolder()
    {
        // The dot stays in the file name: the module is read from ui.main.lua, not from main.lua
        // in a folder ui.
        m_Folder.Write("ui.main", "return 'dotted'");
        Assert.Equal((true, (object?)"dotted"), Require("ui.main"));
    }

    /// <summary>
    /// One extra character leaves half a pair and is ignored, whatever it is. Two extra characters
    /// form a pair that is not hex and spoil the file, so "\n" loads but "\r\n" does not.
    /// </summary>
    [Theory]
    [InlineData("\n", true)]
    [InlineData("\r\n", false)]
    [InlineData("x", true)]
    [InlineData("xy", false)]
    public void TrailingCharactersFollowTheHexPairRule(string suffix, bool loads)
    {
        m_Folder.Write("tail", "return 'fine'", suffix: suffix);
        (bool ok, object? value) = Require("tail");
        Assert.Equal(loads, ok);
        string stdout = m_Stdout.ToString();
        if (loads)
        {
            Assert.Equal("fine", value);
            Assert.Equal(string.Empty, stdout);
        }
        else
        {
            Assert.EndsWith("name:" + m_Folder.PathOf("tail") + Environment.NewLine, stdout, StringComparison.Ordinal);
            // One failed load may print only one line, even though require has failed as a whole.
            Assert.Single(stdout.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        }
    }

    [Fact]
    public void LowerCaseHexLoads()
    {
        // The encrypted text is upper-case hex, so it is lowered here by hand. The Lua integer 7
        // comes back as a long.
        File.WriteAllText(m_Folder.PathOf("lower"), CUtility.DesEncrypt(Encoding.UTF8.GetBytes("return 7"), CAppConst.ENCODE_KEY).ToLowerInvariant());
        Assert.Equal((true, (object?)7L), Require("lower"));
    }

    [Theory]
    [InlineData("wrongkey")]
    [InlineData("nothex")]
    public void UndecryptableFileWritesTheStandardOutputLineAndTheRequireFails(string kind)
    {
        string path = m_Folder.PathOf("bad");
        if (kind == "wrongkey")
        {
            // Well-formed hex, so this case gets past the hex reading and fails on the key; the
            // other case is not hex at all.
            m_Folder.Write("bad", "return 1", key: "OtherKey");
        }
        else
        {
            File.WriteAllText(path, "this is plain lua, not hex");
        }

        (bool ok, object? message) = Require("bad");
        Assert.False(ok);
        Assert.Contains("module 'bad' not found", (string)message!, StringComparison.Ordinal);
        Assert.EndsWith("name:" + path + Environment.NewLine, m_Stdout.ToString(), StringComparison.Ordinal);
        // The path goes to standard output only; the engine log has no error naming the file.
        Assert.False(m_Folder.Log.Contains(LogLevel.Error, "bad.lua"));
    }

    [Fact]
    public void MissingFileIsLoggedAndTheRequireFails()
    {
        (bool ok, object? message) = Require("absent");
        Assert.False(ok);
        Assert.Contains("module 'absent' not found", (string)message!, StringComparison.Ordinal);
        Assert.True(m_Folder.Log.Contains(LogLevel.Error, "lua file is non-exist : " + m_Folder.PathOf("absent")));
    }

    [Fact]
    public void ModuleNamesCannotLeaveTheScriptFolder()
    {
        // The file exists and is encrypted with the usual key, so the refusal must come from the
        // name itself.
        File.WriteAllText(Path.Combine(CAppConst.AssetBundleRootPath, "outside.lua"), CUtility.DesEncrypt(Encoding.UTF8.GetBytes("return 1"), CAppConst.ENCODE_KEY));
        (bool ok, _) = Require("../outside");
        Assert.False(ok);
        Assert.True(m_Folder.Log.Contains(LogLevel.Error, "module name leaves the script folder : ../outside"));
    }

    [Fact]
    public void SyntaxErrorInAModuleNamesItsFullPathAndLine()
    {
        string path = m_Folder.Write("syntax", "local a = 1\nlocal = 2");
        (bool ok, object? message) = Require("syntax");
        Assert.False(ok);
        // The bad statement, "local = 2", is on the second line of the source, hence ":2:" after
        // the full path.
        Assert.Contains(path + ":2:", (string)message!, StringComparison.Ordinal);
    }
}
