/*
 * Drives host methods and properties that throw, and checks that the exception arrives in Lua as a
 * catchable error and in the host as a ScriptException with its cause. The constructor defines the
 * Lua function down, which passes itself to Relay.Down as a callback, so that host and Lua frames
 * can alternate. Tests then call it from the host, under pcall in a loop, or go straight to Relay
 * from the main chunk or a coroutine.
 */
using Zeka.Scripting.Tests.Fixtures;

namespace Zeka.Scripting.Tests;

/// <summary>Host exceptions become Lua errors without any long jump across managed frames.</summary>
public class HostErrorTests : IDisposable
{
    private readonly LuaEnv m_Env = new();

    public HostErrorTests()
    {
        // Adds the assembly that holds Relay, so that the scripts below can reach it as
        // Host.Relay.
        m_Env.AddAssembly(typeof(Relay).Assembly);
        m_Env.DoString("""
            function down(d) return Host.Relay.Down(down, d) end
            """);
    }

    public void Dispose() => m_Env.Dispose();

    [Fact]
    public void ExceptionDeepInsideNestedHostCallsReachesTheHostWithItsCause()
    {
        var down = m_Env.GetGlobal<ScriptFunction>("down")!;
        var ex = Assert.Throws<ScriptException>(() => down.Evaluate<int, int>(6));
        Assert.Contains("deep host failure", ex.LuaMessage, StringComparison.Ordinal);
        Assert.IsType<FormatException>(ex.InnerException);
        Assert.Contains("stack traceback:", ex.LuaTraceback, StringComparison.Ordinal);
        // Depth is static state outside the Lua environment. It has to read 0 again after the
        // failure, which shows that the nested host calls were unwound.
        Assert.Equal(0, Relay.Depth);
    }

    [Fact]
    public void ScriptsCatchHostExceptionsAndTheStateStaysSound()
    {
        // Many rounds: a runtime corrupted by a long jump would not survive this.
        object?[] r = m_Env.DoString("""
            local caught = 0
            for i = 1, 3000 do
              local ok, err = pcall(down, 4)
              if not ok and string.find(err, 'deep host failure', 1, true) then caught = caught + 1 end
              local ok2, err2 = pcall(function() return Host.Relay.Throwing end)
              if not ok2 and string.find(err2, 'getter failed', 1, true) then caught = caught + 1 end
              local ok3 = pcall(function() Host.Relay.Throwing = 1 end)
              if not ok3 then caught = caught + 1 end
            end
            collectgarbage()
            return caught
            """);
        // Each round can count three catches: the nested call, the throwing getter and the
        // throwing setter. 3000 rounds therefore give 9000, and one missed error lowers the sum.
        Assert.Equal(9000L, r[0]);
        Assert.Equal(3L, m_Env.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void HostErrorPointsAtTheScriptLine()
    {
        var ex = Assert.Throws<ScriptException>(() => m_Env.DoString("local x = 1\nHost.Relay.Down(nil, 0)", "calls.lua"));
        Assert.StartsWith("[string \"calls.lua\"]:2: Relay.Down: deep host failure", ex.LuaMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void HostExceptionInsideACoroutineIsALuaError()
    {
        // The first resume stops at the yield and returns true with Abs(-2), which is 2. The
        // second continues into Relay.Down, whose exception ends the coroutine, so resume returns
        // false and the message instead of throwing into the host.
        object?[] r = m_Env.DoString("""
            local co = coroutine.create(function()
              coroutine.yield(Host.Math.Abs(-2))
              Host.Relay.Down(nil, 0)
            end)
            local ok1, v = coroutine.resume(co)
            local ok2, err = coroutine.resume(co)
            return ok1, v, ok2, err
            """);
        Assert.Equal(true, r[0]);
        Assert.Equal(2L, r[1]);
        Assert.Equal(false, r[2]);
        Assert.Contains("deep host failure", (string)r[3]!, StringComparison.Ordinal);
    }

    [Fact]
    public void BadArgumentsAreReportedLikeLua()
    {
        // A table stands where the callback belongs, and the message has to name that first
        // argument although a second one follows it.
        var ex = Assert.Throws<ScriptException>(() => m_Env.DoString("Host.Relay.Down({}, 'x')"));
        Assert.Contains("bad argument #1 to 'Relay.Down' (function expected, got table)", ex.LuaMessage, StringComparison.Ordinal);
    }
}
