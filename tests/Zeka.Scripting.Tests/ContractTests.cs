/*
 * Reads Lua tables as C# interfaces and calls them from the host. Members of IGreeter map to
 * functions and fields of the same name, with the table passed as self. The tests cover inherited
 * functions, missing functions, errors raised in Lua, and an adapter registered by hand for
 * IDisposable.
 */
using Zeka.Scripting.Tests.Fixtures;

namespace Zeka.Scripting.Tests;

public class ContractTests : IDisposable
{
    private readonly LuaEnv m_Env = new();

    public void Dispose() => m_Env.Dispose();

    [Fact]
    public void ContractCallsPassTheTableAsSelfAndReturnResults()
    {
        // greet lives in Base and is reached through __index, while Prefix and inits sit in
        // greeter itself. A raw lookup on greeter would not find greet.
        m_Env.DoString("""
            local Base = {}
            Base.__index = Base
            function Base:greet(name, times) return string.rep(self.Prefix .. name, times) end
            greeter = setmetatable({ Prefix = 'hi ', inits = 0 }, Base)
            function greeter:init() self.inits = self.inits + 1 end
            holder = { this = greeter }
            """);
        var greeter = m_Env.GetGlobal<IGreeter>("greeter")!;
        greeter.init();
        greeter.init();
        Assert.Equal("hi bobhi bob", greeter.greet("bob", 2));
        // The setter writes into the Lua table, so the next greet reads the new value from
        // self.Prefix.
        greeter.Prefix = "yo ";
        Assert.Equal("yo al", greeter.greet("al", 1));
        Assert.Equal(2, m_Env.DoString("return greeter.inits")[0] is long n ? (int)n : -1);

        // holder.this is the same table as greeter, so the prefix "yo " set above is seen here
        // too.
        var viaThis = m_Env.GetGlobal<ScriptTable>("holder")!.Get<IGreeter>("this")!;
        Assert.Equal("yo x", viaThis.greet("x", 1));
    }

    [Fact]
    public void MissingFunctionRaisesNoSuchFunction()
    {
        m_Env.DoString("empty = {}");
        // Casting an empty table succeeds; a missing function is only reported when it is called.
        var bound = m_Env.GetGlobal<ScriptTable>("empty")!.Cast<IGreeter>();
        var ex = Assert.Throws<ScriptException>(bound.init);
        Assert.Equal("no such function init", ex.Message);
        ex = Assert.Throws<ScriptException>(() => bound.greet("a", 1));
        Assert.Equal("no such function greet", ex.Message);
    }

    [Fact]
    public void ErrorInsideAContractFunctionIsRaisedOnTheHost()
    {
        // The leading @ makes Lua treat the chunk name as a file name, so positions read
        // "setup.lua:1:" without the [string "..."] form.
        m_Env.DoString("bad = { init = function(self) error('init broke') end }", "@setup.lua");
        var ex = Assert.Throws<ScriptException>(m_Env.GetGlobal<IGreeter>("bad")!.init);
        Assert.StartsWith("setup.lua:1: init broke", ex.LuaMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void RegisteredAdapterIsPreferred()
    {
        // Registration goes through a static method and isn't tied to m_Env.
        ScriptContracts.Register<IDisposable>(t => new TableDisposer(t));
        m_Env.DoString("closer = { Dispose = function(self) self.closed = true end }");
        var d = m_Env.GetGlobal<IDisposable>("closer")!;
        Assert.IsType<TableDisposer>(d);
        d.Dispose();
        Assert.Equal(true, m_Env.DoString("return closer.closed")[0]);
    }

    /// <summary>
    /// CallMethod passes the table as self, which is how the script can set closed on closer.
    /// </summary>
    private sealed class TableDisposer(ScriptTable table) : IDisposable
    {
        public void Dispose() => table.CallMethod("Dispose");
    }
}
