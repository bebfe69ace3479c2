/*
 * Turns Lua functions into .NET delegates and calls them from the host. Function compiles a
 * snippet into a ScriptFunction, ToDelegate wraps it, and the tests check arguments, results and
 * errors that pass through. xUnit makes a new instance for each test, so each has its own
 * environment.
 */
namespace Zeka.Scripting.Tests;

public delegate string Formatter(int value, string unit);

public class CallbackTests : IDisposable
{
    private readonly LuaEnv m_Env = new();

    public void Dispose() => m_Env.Dispose();

    /// <summary>
    /// Prefixing "return " makes the snippet an expression whose value, the function itself, is the
    /// chunk's first result.
    /// </summary>
    private ScriptFunction Function(string code) => (ScriptFunction)m_Env.DoString("return " + code)[0]!;

    [Fact]
    public void FixedShapesCallTheScriptFunction()
    {
        World.Current = new World();
        var go = new SceneObject("hero");
        // The log must be global: each function below is compiled as its own chunk and couldn't
        // see a local of this one.
        m_Env.DoString("log = {}");
        Function("function() table.insert(log, 'none') end").ToDelegate<Action>()();
        Function("function(o) table.insert(log, o.Name) end").ToDelegate<Action<SceneObject>>()(go);
        Function("function(f) table.insert(log, string.format('%.2f', f)) end").ToDelegate<Action<float>>()(0.25f);
        Function("function(t) table.insert(log, t) end").ToDelegate<Action<string>>()("text");
        // The array arrives as one table indexed from 1, and the Lua table inside it is still
        // usable, giving "2:7:kept".
        Function("function(values) table.insert(log, #values .. ':' .. values[1] .. ':' .. tostring(values[2].x)) end")
            .ToDelegate<Action<object?[]>>()([7L, m_Env.DoString("return { x = 'kept' }")[0]]);
        Assert.Equal(new[] { "none", "hero", "0.25", "text", "2:7:kept" }, m_Env.GetGlobal<string[]>("log"));
    }

    [Fact]
    public void AnyDelegateTypeGetsAnAdapter()
    {
        var format = Function("function(v, u) return v .. ' ' .. u end").ToDelegate<Formatter>();
        Assert.Equal("3 kg", format(3, "kg"));
        var square = Function("function(x) return x * x end").ToDelegate<Func<int, int>>();
        Assert.Equal(81, square(9));
    }

    [Fact]
    public void ScriptErrorInACallbackReachesTheInvoker()
    {
        var action = Function("function() error('callback broke') end").ToDelegate<Action>();
        // The exception must be a ScriptException itself, as Assert.Throws accepts no derived or
        // wrapping type.
        var ex = Assert.Throws<ScriptException>(action);
        Assert.Contains("callback broke", ex.LuaMessage, StringComparison.Ordinal);
    }
}
