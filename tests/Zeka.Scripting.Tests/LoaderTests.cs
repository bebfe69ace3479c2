/*
 * Covers require with custom loaders, which are delegates that return a module's source bytes, or
 * null to pass the request on. A loader may also replace its ref argument, and the new text
 * becomes the chunk name that errors show. Each test adds its loaders to a fresh LuaEnv before
 * running a script that requires a module. The failure cases cover broken source, an unknown
 * module, a throwing loader and binary code.
 */
using System.Text;

namespace Zeka.Scripting.Tests;

public class LoaderTests : IDisposable
{
    private readonly LuaEnv m_Env = new();

    public void Dispose() => m_Env.Dispose();

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void RequireConsultsLoadersInOrderAndRunsAModuleOnce()
    {
        // Records which loader was asked for which name. Two require calls leave just one entry
        // per loader, since the second is answered from the modules already loaded.
        var asked = new List<string>();
        m_Env.AddLoader((ref string name) =>
        {
            asked.Add("first:" + name);
            return null;
        });
        m_Env.AddLoader((ref string name) =>
        {
            asked.Add("second:" + name);
            // The module counts its runs in the global loads and returns the name that require
            // passes to the chunk as its vararg.
            return name == "ui.main" ? Utf8("loads = (loads or 0) + 1 return { name = ... }") : null;
        });

        object?[] r = m_Env.DoString("local a = require 'ui.main' local b = require 'ui.main' return rawequal(a, b), a.name, loads");
        Assert.Equal(new object?[] { true, "ui.main", 1L }, r);
        Assert.Equal(new[] { "first:ui.main", "second:ui.main" }, asked);
    }

    [Fact]
    public void TheLoaderSetsTheChunkNameAndErrorsShowTheFullPath()
    {
        // Longer than the 60 characters to which standard Lua shortens source names in messages,
        // so a shortened path would fail the checks.
        string path = "/data/user/0/com.example.a.rather.long.package.name/files/zeka/lua/luaMain.lua";
        m_Env.AddLoader((ref string name) =>
        {
            // Assigning the ref parameter sets the chunk name, although the script still asked for
            // luaMain.
            name = path;
            return Utf8("local M = {}\nfunction M.boom()\n  local t = nil\n  return t.field\nend\nreturn M");
        });

        var ex = Assert.Throws<ScriptException>(() => m_Env.DoString("require('luaMain').boom()"));
        // The nil index sits in the fourth line of the module source, and the path appears without
        // the string marker.
        Assert.StartsWith(path + ":4: attempt to index a nil value", ex.LuaMessage, StringComparison.Ordinal);
        Assert.Contains(path + ":4: in ", ex.LuaTraceback, StringComparison.Ordinal);
    }

    [Fact]
    public void SyntaxErrorInAModuleNamesTheFile()
    {
        string path = "/a/very/long/folder/name/that/goes/on/and/on/for/quite/a/while/lua/broken.lua";
        m_Env.AddLoader((ref string name) =>
        {
            name = path;
            return Utf8("local x = \nend");
        });

        var ex = Assert.Throws<ScriptException>(() => m_Env.DoString("require 'broken'"));
        Assert.Contains("error loading module 'broken' from file '" + path + "'", ex.LuaMessage, StringComparison.Ordinal);
        Assert.Contains(path + ":2:", ex.LuaMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingModuleFailsInTheScript()
    {
        m_Env.AddLoader((ref string name) => null);
        // pcall turns the failure into two results, false and a message that must also mention the
        // custom loaders.
        object?[] r = m_Env.DoString("return pcall(require, 'nothing')");
        Assert.Equal(false, r[0]);
        Assert.Contains("module 'nothing' not found", (string)r[1]!, StringComparison.Ordinal);
        Assert.Contains("no custom loader has module 'nothing'", (string)r[1]!, StringComparison.Ordinal);
    }

    [Fact]
    public void ALoaderThatThrowsFailsTheRequireOnly()
    {
        m_Env.AddLoader((ref string name) => throw new IOException("disk on fire"));
        var ex = Assert.Throws<ScriptException>(() => m_Env.DoString("require 'x'"));
        Assert.Contains("error loading module 'x'", ex.LuaMessage, StringComparison.Ordinal);
        Assert.Contains("disk on fire", ex.LuaMessage, StringComparison.Ordinal);
        // The loader's own exception stays available as the cause, beside its text in the Lua
        // message.
        Assert.IsType<IOException>(ex.InnerException);
    }

    [Fact]
    public void PrecompiledChunksAreRefused()
    {
        // Starts with the signature by which standard Lua recognizes a precompiled chunk. It must
        // be refused for being binary, before its contents matter.
        m_Env.AddLoader((ref string name) => [0x1B, (byte)'L', (byte)'u', (byte)'a', 0x54, 0x00]);
        var ex = Assert.Throws<ScriptException>(() => m_Env.DoString("require 'bin'"));
        Assert.Contains("attempt to load a binary chunk", ex.LuaMessage, StringComparison.Ordinal);
    }
}
