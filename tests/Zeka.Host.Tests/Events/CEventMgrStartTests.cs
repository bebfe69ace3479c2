/*
 * Checks that CMain.Init has the event manager ready by the time the Lua main script's init runs:
 * the script registers and broadcasts through Host.CEventMgr, and the test reads the outcome back
 * from the same Lua environment.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Events;
using Zeka.Host.Script;
using Zeka.Host.Tests.Script;

namespace Zeka.Host.Tests.Events;

public sealed class CEventMgrStartTests : IDisposable
{
    private readonly ScriptFolder m_Folder = new();

    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        m_Folder.Dispose();
    }

    [Fact]
    public void CMainStartsTheEventManagerBeforeTheScriptsRun()
    {
        // The four update functions are empty stubs; the work under test happens in init, where a
        // handler stores the first broadcast value in luaMain.got.
        m_Folder.Write("luaMain", """
            luaMain = {}
            for _, name in ipairs({ 'onUpdate', 'onCoUpdate', 'onFixedUpdate', 'onLateUpdate' }) do luaMain[name] = function() end end
            function luaMain:init()
              local ev = Host.CEventMgr.Instance
              self.id = ev:RegisterEvent(1, function(values) self.got = values[1] end, nil)
              ev:BroadcastEvent(1, false, { 'ready' })
            end
            """);
        var main = new SceneObject("Main").AddComponent<CMain>();

        main.Init();

        Assert.True(main.IsInitFramework);
        object?[] seen = CXLuaMgr.Instance.GetLuaEnv()!.DoString("return luaMain.id, luaMain.got");
        // Lua integers come back as long, hence 1L. An id of 1 shows an initialised manager, since
        // a refused registration returns 0.
        Assert.Equal(new object?[] { 1L, "ready" }, seen);
        Assert.Equal(new[] { "CEventMgr", "CResourceMgr", "CXLuaManager" }, CEventMgr.Instance.SceneObject.Parent!.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.False(m_Folder.Log.Contains(LogLevel.Error, "CEventMgr Error"));
    }
}
