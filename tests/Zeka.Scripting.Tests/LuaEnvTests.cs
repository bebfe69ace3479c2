/*
 * Exercises the environment itself: value conversion, memory reuse, print, error reports, global
 * lookup, interruption, disposal and thread ownership. Most tests run a chunk through DoString and
 * examine either the returned array or the ScriptException. The shared field is created on the
 * thread that runs the test and must be used there, with Interrupt as the call made from another
 * thread on purpose. Several tests finish with a small calculation to show that the state still
 * works after an error.
 */
namespace Zeka.Scripting.Tests;

public class LuaEnvTests : IDisposable
{
    private readonly LuaEnv m_Env = new();

    public void Dispose() => m_Env.Dispose();

    [Fact]
    public void ChunkResultsComeBackAsHostValues()
    {
        object?[] r = m_Env.DoString("return 1, 2.5, 'text', true, nil, {}, print");
        Assert.Equal(7, r.Length);
        // Only the first five values compare by content. The table and the function come back as
        // wrapper objects and are checked by type.
        Assert.Equal(new object?[] { 1L, 2.5, "text", true, null }, r[..5]);
        Assert.IsType<ScriptTable>(r[5]);
        Assert.IsType<ScriptFunction>(r[6]);
    }

    [Fact]
    public void ValuesKeepTheirContentWhileTheyGrowAndShrinkAcrossBlockSizes()
    {
        // Strings and tables of every size around the small-block limit, grown, shrunk, freed and reused.
        object?[] r = m_Env.DoString("""
            local strings, rows, bad = {}, {}, 0
            for n = 1, 600 do
              strings[n] = string.rep('x', n) .. n
              local row = {}
              for k = 1, n % 70 do row[k] = k end
              rows[n] = row
            end
            for n = 1, 600, 2 do strings[n], rows[n] = nil, nil end
            collectgarbage()
            for n = 2, 600, 2 do
              local row = rows[n]
              for k = #row, 1, -1 do row[k] = nil end
              for k = 1, 90 - n % 70 do row[k] = -k end
              strings[n + 1] = string.rep('y', n)
            end
            collectgarbage()
            for n = 2, 600, 2 do
              if strings[n] ~= string.rep('x', n) .. n or strings[n + 1] ~= string.rep('y', n) then bad = bad + 1 end
              local row = rows[n]
              if #row ~= 90 - n % 70 then bad = bad + 1 end
              for k = 1, #row do if row[k] ~= -k then bad = bad + 1 end end
            end
            return bad
            """);
        Assert.Equal(0L, r[0]);
    }

    [Fact]
    public void PrintWritesOneInformationLineToTheEngineLog()
    {
        var log = new Zeka.Engine.Platform.MemoryLogSink();
        // print writes to the log of the current World, so a World with a memory sink has to be in
        // place before the script runs.
        World.Current = new World(new Zeka.Engine.Platform.LogSinkSet(log));
        m_Env.DoString("print('a', 2, nil, true, setmetatable({}, { __tostring = function() return 'T' end })) print()");
        // Arguments are joined by tabs and converted through __tostring, and a print without
        // arguments still writes one empty line.
        Assert.Equal(
            [new(Zeka.Engine.Platform.LogLevel.Info, "a\t2\tnil\ttrue\tT"), new(Zeka.Engine.Platform.LogLevel.Info, "")],
            log.Entries.ToArray<Zeka.Engine.Platform.LogEntry>());
    }

    [Fact]
    public void SyntaxAndRuntimeErrorsCarryTheChunkNameAndTraceback()
    {
        var syntax = Assert.Throws<ScriptException>(() => m_Env.DoString("x = = 1", "chunk"));
        // A plain chunk name is shown inside the string marker. The name below starts with @,
        // which Lua treats as a file name and prints as it is.
        Assert.StartsWith("[string \"chunk\"]:1:", syntax.LuaMessage, StringComparison.Ordinal);

        var runtime = Assert.Throws<ScriptException>(() => m_Env.DoString("local t = nil\nfunction f() return t.x end\nf()", "@game/main.lua"));
        Assert.StartsWith("game/main.lua:2: attempt to index a nil value", runtime.LuaMessage, StringComparison.Ordinal);
        Assert.Contains("game/main.lua:2: in function 'f'", runtime.LuaTraceback, StringComparison.Ordinal);
        Assert.Contains("game/main.lua:3: in main chunk", runtime.LuaTraceback, StringComparison.Ordinal);
        // The exception's own message includes the traceback, so logging the exception alone is
        // enough.
        Assert.Contains(runtime.LuaTraceback, runtime.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ARunawayRecursionFailsWithABoundedTraceback()
    {
        // The addition after the call keeps it from being a tail call, so each level really uses
        // stack until Lua reports the overflow.
        var ex = Assert.Throws<ScriptException>(() => m_Env.DoString("local function down(n) return 1 + down(n + 1) end\ndown(1)", "@game/deep.lua"));
        Assert.Contains("stack overflow", ex.LuaMessage, StringComparison.Ordinal);
        Assert.InRange(ex.Message.Length, 1, 10_000);
        // Requires a skipped count of at least five digits, which proves the depth was real while
        // the text stays under the 10,000 character limit above.
        Assert.Matches(@"\n\t\.\.\.\t\(skipping \d{5,} levels\)\n", ex.LuaTraceback);
        // The first levels and the last ones are still there.
        Assert.Contains("game/deep.lua:1: in upvalue 'down'", ex.LuaTraceback, StringComparison.Ordinal);
        Assert.EndsWith("\n\tgame/deep.lua:2: in main chunk", ex.LuaTraceback, StringComparison.Ordinal);
        Assert.Equal(3L, m_Env.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void InterruptFromAnotherThreadEndsAScriptStuckInALoopAndEveryLaterCall()
    {
        // Bounded, so that a broken interrupt fails the test instead of hanging it; catching the error does not help.
        m_Env.DoString("""
            function spin()
              for i = 1, 1e11 do
                pcall(function() for j = 1, 1e11 do end end)
              end
              return 'never interrupted'
            end
            """, "@game/spin.lua");
        var spin = m_Env.GetGlobal<ScriptFunction>("spin")!;
        var interrupter = new Thread(() =>
        {
            // Gives the script time to enter the loops before the stop arrives from this second
            // thread.
            Thread.Sleep(50);
            m_Env.Interrupt();
        });
        interrupter.Start();
        var ex = Assert.Throws<ScriptException>(() => spin.Call());
        interrupter.Join();
        Assert.Matches(@"^game/spin\.lua:[23]: interrupted: the scripts are stopped$", ex.LuaMessage);

        // The interruption is lasting: even a trivial new chunk fails at its first line.
        ex = Assert.Throws<ScriptException>(() => m_Env.DoString("return 1", "@game/later.lua"));
        Assert.Equal("game/later.lua:1: interrupted: the scripts are stopped", ex.LuaMessage);
    }

    [Fact]
    public void ErrorObjectsThatAreNotStringsAreDescribed()
    {
        var ex = Assert.Throws<ScriptException>(() => m_Env.DoString("error(setmetatable({}, {__tostring = function() return 'custom' end}))"));
        Assert.Equal("custom", ex.LuaMessage);
        // When __tostring itself raises an error, the report falls back to a fixed description and
        // does not fail a second time.
        ex = Assert.Throws<ScriptException>(() => m_Env.DoString("error(setmetatable({}, {__tostring = function() error('bad') end}))"));
        Assert.Equal("(error object is a table value)", ex.LuaMessage);
    }

    [Fact]
    public void GlobalsAreReadThroughMetamethodsInProtectedCalls()
    {
        // answer is assigned before the metatable is set. Being present, it is found without
        // __index, whereas a missing name runs the handler and raises an error that the host must
        // receive as an exception.
        m_Env.DoString("""
            answer = 42
            setmetatable(_G, { __index = function(_, k) error('undefined global ' .. k, 2) end })
            """);
        Assert.Equal(42, m_Env.GetGlobal<int>("answer"));
        var ex = Assert.Throws<ScriptException>(() => m_Env.GetGlobal<object>("missing"));
        Assert.Contains("undefined global missing", ex.LuaMessage, StringComparison.Ordinal);
        Assert.Equal(3L, m_Env.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void WrongResultTypeIsAScriptError()
    {
        m_Env.DoString("name = {}");
        // The conversion to int fails in the host after the lookup succeeded, yet it is reported
        // as a ScriptException in Lua's wording.
        var ex = Assert.Throws<ScriptException>(() => m_Env.GetGlobal<int>("name"));
        Assert.Contains("number expected, got table", ex.LuaMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void NativeLibrariesCannotBeLoaded()
    {
        // These are the two entries of the package table through which standard Lua reaches native
        // libraries.
        Assert.Equal(new object?[] { null, "" }, m_Env.DoString("return package.loadlib, package.cpath"));
    }

    [Fact]
    public void DisposedEnvironmentRefusesCalls()
    {
        var env = new LuaEnv();
        // The function is taken while the environment is alive, to test a wrapper that outlives
        // its owner.
        var f = (ScriptFunction)env.DoString("return function() end")[0]!;
        env.Dispose();
        Assert.Throws<ObjectDisposedException>(() => env.DoString("return 1"));
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        // Disposing the wrapper after its environment, and the environment a second time, must not
        // throw, so cleanup order does not matter to callers.
        f.Dispose();
        env.Dispose();
    }

    [Fact]
    public void UseFromAnotherThreadIsRefused()
    {
        Exception? seen = null;
        // The exception is captured on the other thread, because an unhandled one there would end
        // the test process. Join makes sure that seen is set before it is checked.
        var thread = new Thread(() => seen = Record.Exception(() => m_Env.DoString("return 1")));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(seen);
    }
}
