/*
 * Drives CEventMgr from Lua code run in the environment of CXLuaMgr, to check that handlers,
 * values and errors cross between script and host. The main script defines record, which makes
 * handlers that log their calls, and take, which returns that log and empties it. A test registers
 * and broadcasts through Run, then compares the text from Take. Some tests step the world in
 * between, because a registration made during a broadcast becomes active on the next frame.
 */
using Zeka.Engine.Platform;
using Zeka.Host.Events;
using Zeka.Host.Script;
using Zeka.Host.Tests.Script;
using Zeka.Scripting;
using Zeka.Scripting.Bindings;

namespace Zeka.Host.Tests.Events;

/// <summary>The event bus driven from real Lua: handlers are script functions, values are script values.</summary>
public sealed class CEventMgrLuaTests : IDisposable
{
    // Empty hooks, plus helpers that record each handler call as "name:values".
    private const string LuaMain = """
        luaMain = {}
        for _, name in ipairs({ 'init', 'onUpdate', 'onCoUpdate', 'onFixedUpdate', 'onLateUpdate' }) do luaMain[name] = function() end end
        Ev = Host.CEventMgr.Instance
        calls = {}
        function describe(values)
          if values == nil then return 'nil' end
          local parts = {}
          for i = 1, #values do parts[i] = tostring(values[i]) end
          return table.concat(parts, ',')
        end
        function record(name, after)
          return function(values)
            calls[#calls + 1] = name .. ':' .. describe(values)
            if after then after(values) end
          end
        end
        function take()
          local text = table.concat(calls, ' ')
          calls = {}
          return text
        end
        """;

    private readonly ScriptFolder m_Folder = new();

    public CEventMgrLuaTests()
    {
        m_Folder.Write("luaMain", LuaMain);
        // The main script reads CEventMgr.Instance as it runs, so the bus is set up before the Lua
        // manager. The tests expect ids to count from 1, so the bus has to start afresh here.
        CEventMgr.Instance.Init();
        CXLuaMgr.Instance.Init();
    }

    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        m_Folder.Dispose();
    }

    private static LuaEnv Env => CXLuaMgr.Instance.GetLuaEnv()!;

    /// <summary>
    /// Gives the first result and drops the rest, so a pcall yields its success flag. Lua integers
    /// arrive as long, hence 1L in the comparisons.
    /// </summary>
    private static object? Eval(string code) => Env.DoString("return " + code)[0];

    private static void Run(string code) => Env.DoString(code);

    /// <summary>
    /// Empties the list as it reads it, so a second call returns what was recorded since the first.
    /// </summary>
    private static string Take() => (string)Eval("take()")!;

    [Fact]
    public void BothClassesHaveGeneratedBindings()
    {
        Assert.True(ScriptBindings.IsBound(typeof(CEventMgr)));
        Assert.True(ScriptBindings.IsBound(typeof(Zeka.Host.Actions.CDelayCallBack)));
        ClassBinding events = ScriptBindings.Find(typeof(CEventMgr))!;
        // The full list is compared, so binding another method of the bus, or dropping one, has to
        // be matched here.
        Assert.Equal(
            new[] { "BroadcastEvent", "Clear", "Init", "RegisterEvent", "RemoveByEventKey", "RemoveByUniqueId" },
            events.Methods.Keys.Order(StringComparer.Ordinal));
        Assert.Contains("Instance", events.StaticGetters.Keys);
    }

    [Fact]
    public void ScriptRegistersAndBroadcastsWithValues()
    {
        Run("""
            first = Ev:RegisterEvent(7, record('with'), { 'b', 2 })
            second = Ev:RegisterEvent(9, record('without'), nil)
            Ev:BroadcastEvent(7, false, { 'a', 1.5, true })
            Ev:BroadcastEvent(7, false, nil)
            Ev:BroadcastEvent(9, false, nil)
            """);

        Assert.Equal(1L, Eval("first"));
        Assert.Equal(2L, Eval("second"));
        // Values given to the broadcast win over those given at registration. With a nil broadcast
        // the first handler falls back to its own b,2, and the second, which has none, receives
        // nil.
        Assert.Equal("with:a,1.5,true with:b,2 without:nil", Take());
    }

    [Fact]
    public void ValuesCrossBetweenHostAndScriptHandlers()
    {
        object?[]? received = null;
        CEventMgr.Instance.RegisterEvent(3, values => received = values, null);
        Run("Ev:RegisterEvent(4, record('script'), nil)");

        Run("Ev:BroadcastEvent(3, false, { 'x', 5, { y = 'kept' } })");
        CEventMgr.Instance.BroadcastEvent(4, false, ["host", 8L]);

        Assert.NotNull(received);
        Assert.Equal("x", received[0]);
        Assert.Equal(5L, received[1]);
        // A nested Lua table is handed to the host as a ScriptTable and not as an array or a copy
        // of its text.
        Assert.Equal("kept", Assert.IsType<ScriptTable>(received[2]).Get<string>("y"));
        Assert.Equal("script:host,8", Take());
    }

    [Fact]
    public void RegistrationFromAScriptHandlerWaitsForTheNextFrame()
    {
        Run("""
            Ev:RegisterEvent(7, record('outer', function()
              if not lateId then lateId = Ev:RegisterEvent(7, record('late'), nil) end
            end), nil)
            Ev:BroadcastEvent(7, false, { 1 })
            Ev:BroadcastEvent(7, false, { 2 })
            """);
        // The second broadcast comes after the first has ended but in the same frame, and the late
        // handler still does not run. Its id is handed out at once all the same.
        Assert.Equal("outer:1 outer:2", Take());
        Assert.Equal(2L, Eval("lateId"));

        m_Folder.World.Step(0.02f);

        Run("Ev:BroadcastEvent(7, false, { 3 })");
        Assert.Equal("outer:3 late:3", Take());
    }

    [Fact]
    public void ScriptHandlersRemoveNestAndClearDuringABroadcast()
    {
        Run("""
            Ev:RegisterEvent(2, record('inner'), nil)
            selfId = Ev:RegisterEvent(1, record('self', function() Ev:RemoveByUniqueId(selfId) end), nil)
            Ev:RegisterEvent(1, record('nests', function()
              Ev:BroadcastEvent(2, true, { 'n' })
              Ev:RegisterEvent(1, record('deferred'), nil)
              Ev:RegisterEvent(5, record('dropped'), nil)
              Ev:RemoveByEventKey(5)
            end), nil)
            Ev:RegisterEvent(1, record('clears', function() Ev:Clear() end), nil)
            Ev:RegisterEvent(1, record('skipped'), nil)
            Ev:BroadcastEvent(1, false, { 'o' })
            """);
        // The nested broadcast runs on the spot, so inner comes straight after nests. Clear stops
        // the running broadcast from reaching the handler registered last.
        Assert.Equal("self:o nests:o inner:n clears:o", Take());

        m_Folder.World.Step(0.02f);

        Run("Ev:BroadcastEvent(1, false, nil) Ev:BroadcastEvent(2, false, nil) Ev:BroadcastEvent(5, false, nil)");
        // Clear removed the active handlers, inner among them, but left the waiting registration
        // for event 1. The one for event 5 is gone because RemoveByEventKey also reaches
        // registrations that are still waiting.
        Assert.Equal("deferred:nil", Take());
    }

    [Fact]
    public void ScriptErrorInAHandlerReachesTheBroadcastingScriptAndReleasesTheLock()
    {
        Run("""
            Ev:RegisterEvent(7, record('before'), nil)
            Ev:RegisterEvent(7, function() error('handler broke') end, nil)
            Ev:RegisterEvent(7, record('after'), nil)
            ok, message = pcall(function() Ev:BroadcastEvent(7, true, nil) end)
            """);

        Assert.Equal(false, Eval("ok"));
        Assert.Contains("handler broke", (string)Eval("tostring(message)")!, StringComparison.Ordinal);
        // The error ends the broadcast, so the handler registered after the failing one is not
        // called.
        Assert.Equal("before:nil", Take());
        Assert.False(CEventMgr.Instance.IsLocked);

        // Nothing was removed, and a registration now is active at once.
        Run("Ev:RegisterEvent(8, record('now'), nil) Ev:BroadcastEvent(8, false, nil)");
        Assert.Equal("now:nil", Take());
        // The method is passed to pcall as a plain function, so Ev has to be given as its first
        // argument. The result is false again because the failing handler is still registered.
        Assert.Equal(false, Eval("pcall(Ev.BroadcastEvent, Ev, 7, false, nil)"));
        Assert.Equal("before:nil", Take());
    }

    [Fact]
    public void ScriptWithoutACallbackGetsIdZeroAndALogLine()
    {
        Assert.Equal(0L, Eval("Ev:RegisterEvent(7, nil, { 1 })"));
        Assert.True(m_Folder.Log.Contains(LogLevel.Error, "CEventMgr Error : RegisterEvent needs a callback"));
        // The refused registration used up no id, so the first valid one still gets 1.
        Assert.Equal(1L, Eval("Ev:RegisterEvent(7, record('a'), nil)"));
    }
}
