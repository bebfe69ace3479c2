/*
 * Drives Faulty.Call from inside Lua coroutines, with callbacks that finish, yield, or start
 * coroutines of their own. One test follows the values through a coroutine that carries on after
 * the host call. Yields supplies scripts whose callback tries to yield, each with the full message
 * expected, for both binding paths. The last test yields with no coroutine around it, where Lua's
 * own message must remain.
 */
using Zeka.Scripting.Tests.Fixtures;

namespace Zeka.Scripting.Tests;

/// <summary>
/// A host callback called during a host call made from a coroutine runs on the main Lua thread; a
/// yield from it says that it crosses a host call, and names the host member.
/// </summary>
public class CoroutineCallbackTests
{
    /// <summary>
    /// The tail shared by the expected messages; the positions in front differ with each script.
    /// </summary>
    private const string Across = "attempt to yield across a host call ('Faulty.Call'): host callbacks run on the main Lua thread, outside the coroutine";

    private static LuaEnv NewEnv(bool generated)
    {
        var env = new LuaEnv { UseGeneratedBindings = generated };
        env.AddType(typeof(Faulty));
        return env;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCallbackRunsOnTheMainThreadAndTheCoroutineGoesOnAfterTheHostCall(bool generated)
    {
        using LuaEnv env = NewEnv(generated);
        // The first resume passes a = 2. The callback's inner coroutine yields 5, so Call returns
        // 5 + 2 = 7, and co yields that as first. The second resume passes b = 10, co returns 7 +
        // 10 = 17 and is dead.
        object?[] r = env.DoString("""
            local seen = {}
            local co = coroutine.create(function(a)
              local got = Host.Faulty.Call(function()
                local thread, ismain = coroutine.running()
                seen[#seen + 1] = tostring(ismain) .. ',' .. tostring(coroutine.isyieldable())
                -- A coroutine of the callback's own yields as usual.
                local inner = coroutine.wrap(function() coroutine.yield(5) end)
                return inner() + a
              end)
              local b = coroutine.yield(got)
              return got + b
            end)
            local ok1, first = coroutine.resume(co, 2)
            local ok2, second = coroutine.resume(co, 10)
            return seen[1], ok1, first, ok2, second, coroutine.status(co)
            """, "co.lua");
        Assert.Equal(["true,false", true, 7L, true, 17L, "dead"], r);
    }

    public static TheoryData<bool, string, string> Yields()
    {
        var data = new TheoryData<bool, string, string>();
        (string Code, string Message)[] cases =
        [
            // resume, wrap, and a callback two host calls deep: the innermost host call is named.
            ("""
             local co = coroutine.create(function()
               Host.Faulty.Call(function() coroutine.yield(1) return 0 end)
             end)
             local ok, err = coroutine.resume(co)
             error(err, 0)
             """, $"[string \"co.lua\"]:3: [string \"co.lua\"]:3: {Across}"),
            ("""
             local run = coroutine.wrap(function()
               return Host.Faulty.Call(function()
                 coroutine.yield(1)
               end)
             end)
             run()
             """, $"[string \"co.lua\"]:7: [string \"co.lua\"]:3: [string \"co.lua\"]:4: {Across}"),
            ("""
             local run = coroutine.wrap(function()
               Host.Faulty.Call(function() return Host.Faulty.Call(function() coroutine.yield() end) end)
             end)
             run()
             """, $"[string \"co.lua\"]:5: [string \"co.lua\"]:3: [string \"co.lua\"]:3: [string \"co.lua\"]:3: {Across}"),
        ];
        // Pairs each script with both flags, so three scripts make six rows.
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
    [MemberData(nameof(Yields))]
    public void AYieldFromACallbackSaysItCrossesAHostCall(bool generated, string code, string message)
    {
        using LuaEnv env = NewEnv(generated);
        var ex = Assert.Throws<ScriptException>(() => env.DoString("local pad = 0\n" + code, "co.lua"));
        Assert.Equal(message, ex.LuaMessage);
    }

    [Fact]
    public void AYieldOutsideAnyCoroutineKeepsLuasOwnMessage()
    {
        using LuaEnv env = NewEnv(generated: true);
        object?[] r = env.DoString("""
            local ok1, e1 = pcall(coroutine.yield, 1)
            local ok2, e2 = pcall(Host.Faulty.Call, function() coroutine.yield() end)
            return e1, e2
            """);
        Assert.Equal("attempt to yield from outside a coroutine", r[0]);
        // Only the end is compared, because this error passes through a callback and a host call,
        // and positions may come before it.
        Assert.EndsWith("attempt to yield from outside a coroutine", (string)r[1]!, StringComparison.Ordinal);
    }
}
