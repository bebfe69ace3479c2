/*
 * Runs one table of failing snippets against the type Faulty, once with generated bindings and
 * once without, and expects identical messages from both. NewEnv builds the environment for a
 * mode, Failures multiplies the table by the two modes, and two theories consume the rows: one
 * checks position and cause, the other the traceback. The remaining tests cover what a one-shot
 * snippet can't show: tail calls, coroutines, nested callbacks, tostring and a binding that
 * returns an invalid count. Each test owns its environment and disposes it.
 */
using Zeka.Scripting.Bindings;
using Zeka.Scripting.Tests.Fixtures;

namespace Zeka.Scripting.Tests;

/// <summary>
/// Failures of every kind of host member are raised at the script's line, the same through generated
/// entries and reflective access, in coroutines and across nested host and Lua calls.
/// </summary>
public class HostFailureTests
{
    /// <summary>
    /// Sets the binding mode in the initializer, before the type is added. The caller must dispose
    /// the result.
    /// </summary>
    private static LuaEnv NewEnv(bool generated)
    {
        var env = new LuaEnv { UseGeneratedBindings = generated };
        env.AddType(typeof(Faulty));
        return env;
    }

    /// <summary>
    /// Yields 18 rows, the nine cases in each of the two modes. A message here is what follows the
    /// position prefix, which the test puts in front itself.
    /// </summary>
    public static TheoryData<bool, string, string> Failures()
    {
        var data = new TheoryData<bool, string, string>();
        (string Code, string Message)[] cases =
        [
            ("Host.Faulty.Fail('m')", "Faulty.Fail: m"),
            ("Host.Faulty():FailOn('i')", "Faulty.FailOn: i"),
            ("local v = Host.Faulty.StaticValue", "Faulty.StaticValue: static get"),
            ("Host.Faulty.StaticValue = 1", "Faulty.StaticValue: static set"),
            ("local v = Host.Faulty().Value", "Faulty.Value: get"),
            ("Host.Faulty().Value = 1", "Faulty.Value: set"),
            ("local f = Host.Faulty('c')", "Faulty: c"),
            ("local f = Host.Faulty.Fail\nf('stored')", "Faulty.Fail: stored"),
            ("Host.Faulty.Call(function() return Host.Faulty().Value end)", "[string \"faulty.lua\"]:2: Faulty.Value: get"),
        ];
        foreach (bool generated in new[] { true, false })
        {
            foreach ((string code, string message) in cases)
            {
                data.Add(generated, code, message);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailureIsRaisedAtTheScriptLine(bool generated, string code, string message)
    {
        using LuaEnv env = NewEnv(generated);
        // Finds the line of the last statement: one for counting from 1, one for the padding line,
        // and one per line break in the snippet. A single-line case gives 0 + 2 = 2, and the
        // stored function, called after one break, gives 3.
        int line = code.Count(c => c == '\n') + 2;
        var ex = Assert.Throws<ScriptException>(() => env.DoString("local pad = 0\n" + code, "faulty.lua"));
        Assert.StartsWith($"[string \"faulty.lua\"]:{line}: {message}", ex.LuaMessage, StringComparison.Ordinal);
        // The original host exception must still be attached, also in the case where it passes
        // through a Lua callback and a second host call.
        Assert.IsType<InvalidOperationException>(ex.InnerException);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void TracebacksShowNoBridgeFrames(bool generated, string code, string message)
    {
        using LuaEnv env = NewEnv(generated);
        var ex = Assert.Throws<ScriptException>(() => env.DoString("local pad = 0\n" + code, "faulty.lua"));
        Assert.Contains(message, ex.LuaMessage, StringComparison.Ordinal);
        Assert.Contains("faulty.lua\"]:", ex.LuaTraceback, StringComparison.Ordinal);
        // Frames of the binding layer would carry this name, and script authors should see only
        // their own chunk in the traceback.
        Assert.DoesNotContain("zeka bridge", ex.LuaTraceback, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HostFunctionInATailCallIsReportedAtTheReturn(bool generated)
    {
        using LuaEnv env = NewEnv(generated);
        var ex = Assert.Throws<ScriptException>(() => env.DoString("local function f() return Host.Faulty.Fail('t') end\n\nf()", "faulty.lua"));
        Assert.StartsWith("[string \"faulty.lua\"]:1: Faulty.Fail: t", ex.LuaMessage, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FailuresInsideCoroutinesStayInTheCoroutine(bool generated)
    {
        using LuaEnv env = NewEnv(generated);
        // The first resume yields the results of the pcall, so the leading true goes to the
        // underscore and false and the message follow. The second resume fails at the yield inside
        // the callback and kills co. co3 then fails through a nested callback, and the closing
        // Abs(-4) shows that the main state still works.
        object?[] r = env.DoString("""
            local co = coroutine.create(function()
              local ok, err = pcall(Host.Faulty.Fail, 'caught')
              coroutine.yield(ok, err)
              Host.Faulty.Call(function()
                coroutine.yield('never')
              end)
            end)
            local _, ok1, err1 = coroutine.resume(co)
            local ok2, err2 = coroutine.resume(co)
            local co3 = coroutine.create(function()
              return Host.Faulty.Call(function() Host.Faulty.Fail('nested') end)
            end)
            local ok3, err3 = coroutine.resume(co3)
            return ok1, err1, ok2, err2, coroutine.status(co), ok3, err3, Host.Math.Abs(-4)
            """, "co.lua");
        Assert.Equal(false, r[0]);
        // There is no position prefix here, because pcall calls Fail directly and no Lua line is
        // the caller.
        Assert.Equal("Faulty.Fail: caught", r[1]);
        // The callback runs in a protected call of its own, behind a host frame: it cannot yield the coroutine.
        Assert.Equal(false, r[2]);
        Assert.Contains("attempt to yield", (string)r[3]!, StringComparison.Ordinal);
        Assert.Equal("dead", r[4]);
        Assert.Equal(false, r[5]);
        Assert.Equal("[string \"co.lua\"]:11: [string \"co.lua\"]:11: Faulty.Fail: nested", r[6]);
        Assert.Equal(4L, r[7]);
    }

    [Fact]
    public void NestedFailureThroughAWrappedCoroutineReachesTheHostWithItsCause()
    {
        using LuaEnv env = NewEnv(generated: true);
        // The failure crosses two host callbacks and then coroutine.wrap, which, unlike resume,
        // passes errors on to its caller. The innermost exception has to survive all of it as the
        // direct cause.
        var ex = Assert.Throws<ScriptException>(() => env.DoString("""
            local run = coroutine.wrap(function()
              Host.Faulty.Call(function() return Host.Faulty.Call(function() Host.Faulty():FailOn('deep') end) end)
            end)
            run()
            """, "wrap.lua"));
        Assert.Contains("Faulty.FailOn: deep", ex.LuaMessage, StringComparison.Ordinal);
        Assert.IsType<InvalidOperationException>(ex.InnerException);
        Assert.Equal("deep", ex.InnerException!.Message);
    }

    [Fact]
    public void BridgeFunctionsThatFailHandTheirErrorToTheBridge()
    {
        using LuaEnv env = NewEnv(generated: true);
        // tostring is handed to pcall as a function, so the object's failing text conversion runs
        // beneath a built-in and not in a script line.
        object?[] r = env.DoString("local ok, err = pcall(tostring, Host.Faulty()) return ok, err");
        Assert.Equal(false, r[0]);
        Assert.Contains("no text", (string)r[1]!, StringComparison.Ordinal);
    }

    [Fact]
    public void AHostFunctionReturningANegativeCountFailsInsteadOfRaisingGarbage()
    {
        // Registers a handwritten entry before the environment is created. It pushes a string and
        // then returns -1 as its result count, so the error must report the count and not pass
        // that string off as the message.
        ScriptBindings.Register(typeof(NegativeCount), b => b.StaticMethod("Broken", static (_, l) =>
        {
            Marshalling.LuaValues.PushString(l, "not an error");
            return -1;
        }));
        using var env = new LuaEnv();
        env.AddType(typeof(NegativeCount));
        var ex = Assert.Throws<ScriptException>(() => env.DoString("local pad = 0\nHost.NegativeCount.Broken()", "neg.lua"));
        Assert.Equal("[string \"neg.lua\"]:2: NegativeCount.Broken: returned -1 results", ex.LuaMessage);
    }
}
