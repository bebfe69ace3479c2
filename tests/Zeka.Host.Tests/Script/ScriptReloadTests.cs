using Zeka.Engine.Platform;
using Zeka.Host.Core;
using Zeka.Host.Script;

namespace Zeka.Host.Tests.Script;

/// <summary>A game played from its folder: plain scripts, and a changed one run again in the running state.</summary>
public sealed class ScriptReloadTests : IDisposable
{
    // luaMain keeps state in its table and in a module's table; onReload records what it was told.
    private const string Main = """
        local ui = require 'ui'
        luaMain = { frames = 0 }
        function luaMain:init() self.label = ui.title() end
        function luaMain:onUpdate() self.frames = self.frames + 1 end
        function luaMain:onCoUpdate() end
        function luaMain:onFixedUpdate() end
        function luaMain:onLateUpdate() end
        function luaMain:onReload(kind, name) self.told = kind .. ' ' .. name; self.label = ui.title() end
        """;

    private readonly ScriptFolder m_Folder = new();
    private readonly TempFolder m_Game = new();

    public ScriptReloadTests()
    {
        CDeploymentSettings.Current.PlainScriptFolder = m_Game.Path + "/lua/";
        m_Game.Write("lua/luaMain.lua", Main);
        WriteUi("first");
    }

    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        m_Game.Dispose();
        m_Folder.Dispose();
    }

    private void WriteUi(string title) => m_Game.Write("lua/ui.lua", $"local M = {{ count = 0 }} function M.title() return '{title}' end return M");

    private object? Lua(string expression) => CXLuaMgr.Instance.GetLuaEnv()!.DoString("return " + expression)[0];

    [Fact]
    public void PlainScriptsLoadFromTheGameFolderUnderTheirOwnPath()
    {
        m_Game.Write("lua/broken.lua", "error('here')");
        CXLuaMgr.Instance.Init();
        Assert.Equal("first", Lua("luaMain.label"));
        string message = Assert.IsType<string>(Lua("select(2, pcall(require, 'broken'))"));
        Assert.StartsWith(m_Game.Path + "/lua/broken.lua:1: here", message);
    }

    [Fact]
    public void AChangedModuleRunsAgainIntoTheSameTableAndOnReloadIsTold()
    {
        CXLuaMgr.Instance.Init();
        m_Folder.World.Step(0.02f);
        CXLuaMgr.Instance.GetLuaEnv()!.DoString("held = require 'ui'; held.count = 5; held.extra = 7");

        WriteUi("second");
        Assert.True(CXLuaMgr.Instance.ReloadScript("ui"));

        // A holder of the module's table sees the new function; what the new run sets is replaced, the rest kept.
        Assert.Equal(true, Lua("held == package.loaded.ui and held.title() == 'second'"));
        Assert.Equal((0L, 7L), (Lua("held.count"), Lua("held.extra")));
        Assert.Equal("script ui", Lua("luaMain.told"));
        Assert.Equal("second", Lua("luaMain.label"));

        // Running luaMain again gives a new table to the global; its fields (frames = 0 too) go into the
        // table the host calls, which keeps what init set.
        m_Game.Write("lua/luaMain.lua", Main.Replace("self.frames + 1", "self.frames + 100", StringComparison.Ordinal));
        Assert.True(CXLuaMgr.Instance.ReloadScript("luaMain"));
        m_Folder.World.Step(0.02f);
        Assert.Equal(100L, Lua("luaMain.frames"));
        Assert.Equal("second", Lua("luaMain.label"));
    }

    [Theory]
    [InlineData("local M = { ", "unexpected symbol")]
    [InlineData("luaMain = {} error('at run')", "at run")]
    public void AScriptThatFailsIsReportedAndTheRunningOneIsKept(string source, string expected)
    {
        CXLuaMgr.Instance.Init();
        m_Folder.World.Step(0.02f);
        m_Game.Write("lua/luaMain.lua", source);

        Assert.False(CXLuaMgr.Instance.ReloadScript("luaMain"));
        Assert.True(m_Folder.Log.Contains(LogLevel.Error, expected), string.Join("\n", m_Folder.Log.Entries.Select(e => e.Message)));
        Assert.Contains(m_Folder.Log.Entries, e => e.Message.Contains("the running module is kept", StringComparison.Ordinal));
        m_Folder.World.Step(0.02f);
        Assert.Equal(2L, Lua("luaMain.frames"));
        Assert.Equal("first", Lua("luaMain.label"));
    }

    [Fact]
    public void AModuleNeverRequiredIsNotRunAndADeploymentReloadsNothing()
    {
        CXLuaMgr.Instance.Init();

        // Nothing to reload is no failure: an error shown from earlier code may still go.
        m_Game.Write("lua/later.lua", "ran = true return {}");
        Assert.True(CXLuaMgr.Instance.ReloadScript("later"));
        Assert.Null(Lua("ran"));

        CDeploymentSettings.Current.PlainScriptFolder = null;
        WriteUi("second");
        Assert.False(CXLuaMgr.Instance.ReloadScript("ui"));
        Assert.Equal(true, Lua("package.loaded.ui.title() == 'first'"));
    }
}
