/*
 * Checks script access to types that have generated bindings by running short Lua snippets and
 * comparing the converted results or the error text. xUnit builds a new instance of the class per
 * test case, so each case gets its own LuaEnv and disposes it. The static members of Counter
 * outlive those environments, which is why the class joins a shared collection: xUnit does not run
 * the tests of one collection in parallel.
 */
using Zeka.Scripting.Bindings;
using Zeka.Scripting.Tests.Fixtures;

namespace Zeka.Scripting.Tests;

/// <summary>Types listed with ScriptBinding get generated entries; the rest of their surface stays reflective.</summary>
[Collection(CounterStaticsCollection.Name)]
public class GeneratedBindingTests : IDisposable
{
    private readonly LuaEnv m_Env = new();

    public void Dispose() => m_Env.Dispose();

    /// <summary>
    /// Prefixes the code with return, so it takes an expression rather than statements, and hands
    /// back the first result only.
    /// </summary>
    private object? Eval(string code) => m_Env.DoString("return " + code)[0];

    [Fact]
    public void ListedTypesAreBoundAndFoundByNameWithoutTheirAssembly()
    {
        Assert.True(ScriptBindings.IsBound(typeof(Counter)));
        // Generated statics are in the class table from the start; reflective ones only after first use.
        Assert.Equal(new object?[] { true, true }, m_Env.DoString("local c = Host.Counter return rawget(c, 'Twice') ~= nil, rawget(c, 'Kind') == nil"));
        // The short name and the full namespace path have to give the same class table, which Lua
        // compares by identity.
        Assert.Equal(Eval("Host.Counter"), Eval("Host.Zeka.Scripting.Tests.Fixtures.Counter"));
    }

    /// <summary>
    /// Lua integers arrive as long and floats as double, hence 42L beside 3.0. Pick shows overload
    /// choice by argument type and count. Split('a:b') gives three Lua results, which select('#')
    /// counts, and the last row reads a name that yields nil instead of an error.
    /// </summary>
    [Theory]
    [InlineData("Host.Counter.Twice(21)", 42L)]
    [InlineData("Host.Counter.Kind", "counter")]
    [InlineData("Host.Counter.Pick(1)", "int")]
    [InlineData("Host.Counter.Pick(1.5)", "double")]
    [InlineData("Host.Counter.Pick('a')", "string")]
    [InlineData("Host.Counter.Pick(1, 2)", "two")]
    [InlineData("Host.Counter.Total(1, 2, 3, 4)", 10L)]
    [InlineData("Host.Counter.Named()", "none2")]
    [InlineData("Host.Counter.Named('x', 5)", "x5")]
    [InlineData("Host.Counter.Flip('Happy')", 7L)]
    [InlineData("Host.Counter.Flip(Host.Mood.Angry)", 3L)]
    [InlineData("Host.Counter.Run(function(x) return x + 1 end)", 21L)]
    [InlineData("Host.Counter(5):Add(2)", 7L)]
    [InlineData("Host.Counter(5).Fixed", 3L)]
    [InlineData("Host.Counter().Value", 0L)]
    [InlineData("select('#', Host.Counter.Split('a:b'))", 3L)]
    [InlineData("Host.Point2(1, 2).Sum", 3.0)]
    [InlineData("Host.Point2().X", 0.0)]
    [InlineData("Host.Counter.Count", null)]
    public void GeneratedEntriesWork(string code, object? expected)
    {
        Assert.Equal(expected, Eval(code));
    }

    [Fact]
    public void InstanceMembersAndValueTypesKeepTheirState()
    {
        // Clone has to give an independent object: Add(5) takes d from 10 to 15 while c stays at
        // 10. Shift(2) moves p from 1 to 3, then Y is overwritten with 4, so the changes must land
        // in the value p holds. Split stands last in the return list, where Lua expands it to its
        // three results.
        object?[] r = m_Env.DoString("""
            local c = Host.Counter(1)
            c.Value = 10
            c.Label = 'tag'
            local d = c:Clone()
            d:Add(5)
            local p = Host.Point2(1, 1)
            p:Shift(2)
            p.Y = 4
            return c.Value, d.Value, d.Label, p.X, p.Y, Host.Counter.Split('k:v')
            """);
        Assert.Equal(new object?[] { 10L, 15L, "tag", 3.0, 4.0, true, "k", "v" }, r);
    }

    [Theory]
    [InlineData("Host.Counter.Twice('x')", "bad argument #1 to 'Counter.Twice' (number expected, got string)")]
    [InlineData("Host.Counter.Pick({})", "no overload of 'Counter.Pick' takes (table)")]
    [InlineData("Host.Counter.Explode('boom')", "Counter.Explode: boom")]
    [InlineData("Host.Counter(1).Add(2)", "Counter expected as self")]
    [InlineData("Host.Counter(1).Fixed = 2", "Counter.Fixed is read-only")]
    [InlineData("Host.Counter.Flip('Sad')", "Mood has no value named 'Sad'")]
    public void BadCallsRaiseLuaErrorsAtTheScriptLine(string code, string expected)
    {
        var ex = Assert.Throws<ScriptException>(() => m_Env.DoString("local pad = 0\n" + code, "bound.lua"));
        Assert.StartsWith("[string \"bound.lua\"]:2:", ex.LuaMessage, StringComparison.Ordinal);
        Assert.Contains(expected, ex.LuaMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void StringsReadAgainAreAlwaysTheCurrentOnes()
    {
        // More labels than the host keeps Lua copies of, each read several times, then all replaced.
        object?[] r = m_Env.DoString("""
            local cs, wrong = {}, 0
            local function check(prefix)
              for round = 1, 3 do
                for i = 1, 600 do
                  if cs[i].Label ~= prefix .. i then wrong = wrong + 1 end
                end
              end
            end
            for i = 1, 600 do cs[i] = Host.Counter() cs[i].Label = 'n' .. i end
            check('n')
            for i = 1, 600 do cs[i].Label = 'm' .. i end
            check('m')
            local c = Host.Counter()
            c.Label = 'x'
            local first = c.Label
            c.Label = nil
            return wrong, first, c.Label
            """);
        Assert.Equal(new object?[] { 0L, "x", null }, r);
    }

    [Fact]
    public void StaticFieldsAreWritten()
    {
        m_Env.DoString("Host.Counter.Instances = 40");
        Assert.Equal(40, Counter.Instances);
        // Constructing a Counter adds one to Instances, so the 40 written by the script becomes
        // 41. This holds only while no other test creates counters at the same time.
        m_Env.DoString("Host.Counter()");
        Assert.Equal(41L, Eval("Host.Counter.Instances"));
    }
}
