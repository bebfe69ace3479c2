/*
 * Runs short Lua chunks against fixture types reached through the Host table and checks what comes
 * back, covering overloads, conversions, value types, object identity, error texts and collection.
 * The constructor registers the fixtures' assembly before any script runs, and Eval turns an
 * expression into a chunk and hands back its first result. Environments are per test, but static
 * state such as Gadget.Motto and World.Current is shared by the whole process, so a test that
 * changes it can affect others.
 */
using System.Numerics;
using Zeka.Scripting.Tests.Fixtures;

namespace Zeka.Scripting.Tests;

public class ReflectiveAccessTests : IDisposable
{
    private readonly LuaEnv m_Env = new();

    public ReflectiveAccessTests()
    {
        m_Env.AddAssembly(typeof(Gadget).Assembly);
    }

    public void Dispose() => m_Env.Dispose();

    /// <summary>
    /// Puts return in front, so the code must be an expression; statements have to go to DoString
    /// directly. Results after the first are dropped.
    /// </summary>
    private object? Eval(string code) => m_Env.DoString("return " + code)[0];

    /// <summary>
    /// Integer results are expected as long and fractional ones as double, hence 9L and 5.0;
    /// xUnit's Assert.Equal on boxed values would not accept an int 9 for a long 9. Missing members
    /// and types read as nil, which arrives here as null.
    /// </summary>
    [Theory]
    [InlineData("Host.Gadget.MaxLevel", 9L)]
    [InlineData("Host.Gadget.Motto", "ready")]
    [InlineData("Host.Zeka.Scripting.Tests.Fixtures.Gadget.MaxLevel", 9L)]
    [InlineData("Host.Gadget.Describe(3)", "int 3")]
    [InlineData("Host.Gadget.Describe(2.5)", "double 2.5")]
    [InlineData("Host.Gadget.Describe('x')", "string x")]
    [InlineData("Host.Gadget.Describe(Host.Gadget('g'))", "gadget g")]
    [InlineData("Host.Gadget.Sum(1, 2, 3)", 6L)]
    [InlineData("Host.Gadget.Sum()", 0L)]
    [InlineData("Host.Gadget.Sum({4, 5})", 9L)]
    [InlineData("Host.Gadget.Join('-', 1, 'a', nil, true)", "1-a-nil-True")]
    [InlineData("Host.Gadget.Greet()", "hi you;")]
    [InlineData("Host.Gadget.Greet('me', 2)", "hi me;hi me;")]
    [InlineData("Host.Gadget('a', 4).Level", 4L)]
    [InlineData("Host.Gadget().Name", "gadget")]
    [InlineData("Host.Gadget('n'):Add(2) + Host.Gadget('m'):Add(3)", 5L)]
    [InlineData("Host.Mood.Angry", 7L)]
    [InlineData("tostring(Host.Gadget('t'))", "Gadget(t)")]
    [InlineData("Host.Gadget('u').Missing", null)]
    [InlineData("Host.Gadget.Missing", null)]
    [InlineData("Host.NoSuchType", null)]
    [InlineData("Host.Gadget.CallBack(function(x) return x * 2 end, 21)", 42L)]
    [InlineData("Host.Gadget.Relay(function(s) return s .. '!' end, 'hey')", "hey!")]
    [InlineData("Host.Math.Max(3, 7)", 7L)]
    [InlineData("Host.Gadget.Length(Host.System.Numerics.Vector3(3, 4, 0))", 5.0)]
    public void ScriptReachesHostMembers(string code, object? expected)
    {
        Assert.Equal(expected, Eval(code));
    }

    [Fact]
    public void PropertiesAndFieldsAreWritten()
    {
        m_Env.DoString("""
            g = Host.Gadget('w')
            g.Name = 'renamed'
            g.Level = 12
            g.Mood = 'Happy'
            Host.Gadget.Motto = 'set by script'
            """);
        var g = m_Env.GetGlobal<Gadget>("g")!;
        Assert.Equal(("renamed", 12, Mood.Happy), (g.Name, g.Level, g.Mood));
        Assert.Equal("set by script", Gadget.Motto);
        // Motto is static and outlives this environment; without the reset, the row that expects
        // "ready" would depend on test order.
        Gadget.Motto = "ready";
        // An enum property takes a number as well as a name: 'Happy' was converted above, and 7
        // gives Angry here.
        m_Env.DoString("g.Mood = 7");
        Assert.Equal(Mood.Angry, g.Mood);
    }

    [Theory]
    [InlineData("Host.Gadget.Describe(Host.Mood.Happy)", "int 3")]
    [InlineData("local g = Host.Gadget(); g.Mood = 'Sad'", "Mood has no value named 'Sad'")]
    [InlineData("local g = Host.Gadget(); g.ReadOnlyValue = 1", "Gadget.ReadOnlyValue is read-only")]
    [InlineData("Host.Gadget.MaxLevel = 1", "MaxLevel")]
    [InlineData("local g = Host.Gadget(); g.Level = 'high'", "number expected, got string")]
    [InlineData("Host.Gadget.Describe({})", "no overload of 'Gadget.Describe' takes (table)")]
    [InlineData("Host.Gadget('x').Add(1)", "Gadget expected as self")]
    public void BadUseRaisesLuaErrorOrPicksTheRightOverload(string code, string expected)
    {
        // The one row whose expected text starts with "int " must succeed: an enum argument picks
        // the int overload, and Happy gives 3. The other rows are run as they stand, since several
        // are statements that Eval could not prefix with return.
        if (expected.StartsWith("int ", StringComparison.Ordinal))
        {
            Assert.Equal(expected, Eval(code));
            return;
        }

        var ex = Assert.Throws<ScriptException>(() => m_Env.DoString(code));
        Assert.Contains(expected, ex.LuaMessage, StringComparison.Ordinal);
        // The prefix shows that the error carries the chunk's name and line, as Lua's own runtime
        // errors do.
        Assert.StartsWith("[string \"chunk\"]:1:", ex.LuaMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void OutParametersComeBackAsExtraResults()
    {
        object?[] r = m_Env.DoString("return Host.Gadget.TryParse('41')");
        // The method's return value comes first and the out value follows, so the script passes
        // only the text.
        Assert.Equal(new object?[] { true, 41L }, r);
    }

    [Fact]
    public void ValueTypesAreChangedInTheirBoxAndCopiedIntoHostCalls()
    {
        object?[] r = m_Env.DoString("""
            local v = Host.System.Numerics.Vector3(1, 2, 3)
            v.X = 10
            local w = Host.Gadget.Scale(v, 2)
            local g = Host.Gadget()
            g.Position = v
            v.Y = 99
            return v.X, w.X, w.Y, g.Position.Y, v == Host.System.Numerics.Vector3(10, 99, 3)
            """);
        // Scaling (10, 2, 3) by 2 gives w.X = 20 and w.Y = 4. Position took its copy while Y was
        // still 2, so the later v.Y = 99 does not reach it, and v ends equal to a fresh (10, 99,
        // 3) by value.
        Assert.Equal(new object?[] { 10.0, 20.0, 4.0, 2.0, true }, r);
    }

    [Fact]
    public void AnObjectKeepsOneIdentityInScripts()
    {
        var g = new Gadget("same");
        m_Env.SetGlobal("a", g);
        m_Env.SetGlobal("b", g);
        // Tests both directions: two globals set from one object are the same Lua value, and a
        // method returning that object yields it again. rawequal bypasses any __eq metamethod, so
        // value equality alone would not pass.
        Assert.Equal(true, Eval("rawequal(a, b) and a:Self() == b"));
        Assert.Same(g, Eval("a:Self()"));
    }

    [Fact]
    public void DestroyedEngineObjectsTestAsNull()
    {
        World.Current = new World();
        var go = new SceneObject("doomed");
        m_Env.SetGlobal("go", go);
        Assert.Equal(false, Eval("Host.isnull(go)"));
        SceneObject.Destroy(go);
        Assert.Equal(true, Eval("Host.isnull(go)"));
        // The go global was set before the destruction, so it still holds an object that
        // Host.isnull has to test. Passing the destroyed object in afresh gives plain nil.
        m_Env.SetGlobal("again", go);
        Assert.Equal(true, Eval("again == nil"));
    }

    [Fact]
    public void TypeofGivesTheHostType()
    {
        Assert.Same(typeof(Gadget), Eval("Host.typeof(Host.Gadget)"));
        Assert.Throws<ScriptException>(() => m_Env.DoString("Host.typeof({})"));
    }

    [Fact]
    public void PropertiesOfBoundValueTypesCrossWithoutBoxing()
    {
        object?[] r = m_Env.DoString("""
            local g = Host.Gadget()
            g.Corner = Host.Point2(1, 2)
            local c = g.Corner
            c.X = 5
            return g.Corner.X, c.X, g.Corner.Sum
            """);
        // Reading Corner yields a copy, so c.X = 5 leaves g.Corner.X at 1, and its Sum is still 1
        // + 2 = 3.
        Assert.Equal(new object?[] { 1.0, 5.0, 3.0 }, r);

        var loop = (ScriptFunction)m_Env.DoString("""
            local g = Host.Gadget()
            return function() for i = 1, 1000 do local c = g.Corner g.Corner = c end end
            """)[0]!;
        // A first run gets one-time allocations out of the way, so that the measured run shows
        // only the steady cost.
        loop.Call();
        long before = GC.GetAllocatedBytesForCurrentThread();
        loop.Call();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One box per pass would already come to more than 10,000 bytes over 1000 passes; the
        // limit leaves room only for a small fixed cost of the call itself.
        Assert.True(allocated < 1000, $"{allocated} bytes for 1000 reads and writes");
    }

    [Fact]
    public void ManyObjectsAreCollectedWhenScriptsDropThem()
    {
        m_Env.DoString("for i = 1, 2000 do local g = Host.Gadget('tmp') end");
        m_Env.Collect();
        m_Env.Collect();
        // A small remainder is allowed, since the test is about the 2000 dropped objects and not
        // about an exact count. The Eval below then checks that new objects still work after the
        // mass release.
        Assert.True(m_Env.Objects.Count < 10, $"{m_Env.Objects.Count} objects still held");
        Assert.Equal("Gadget(kept)", Eval("tostring(Host.Gadget('kept'))"));
    }

    [Fact]
    public void ObjectsDroppedYoungOrOldAreReleasedByTheScriptsOwnAllocation()
    {
        // No full collection from the host: the collector's own cycles must run the finalizers, for
        // objects dropped at once and for objects that lived through many collections first.
        m_Env.DoString("""
            for i = 1, 20000 do local g = Host.Gadget('young') end
            old = {}
            for i = 1, 1000 do old[i] = Host.Gadget('old') end
            for i = 1, 100000 do local t = { i } end
            old = nil
            for i = 1, 400000 do local t = { i } end
            """);
        // The script makes 21,000 gadgets. The 100,000 small tables age the 1000 in old while they
        // are still reachable, and the 400,000 after old = nil drive the collector on to find them
        // dead. A count under 500 therefore needs more than half of the aged ones released too.
        Assert.True(m_Env.Objects.Count < 500, $"{m_Env.Objects.Count} objects still held");
    }
}
