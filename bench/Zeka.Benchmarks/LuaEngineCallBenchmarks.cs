using BenchmarkDotNet.Attributes;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Scripting;
using Zeka.Scripting.Bindings;

namespace Zeka.Benchmarks;

/// <summary>
/// The engine calls gameplay makes every frame, from one Lua loop each, against a generated host
/// static with no argument: a scene object's name and activity, a transform's local position read
/// and written, and a vector built and added. The loop alone shows what the harness adds to each;
/// a new empty table and a new table given a metatable are what Lua itself pays for a new value,
/// the floor of every call that returns one.
/// </summary>
[MemoryDiagnoser]
public class LuaEngineCallBenchmarks
{
    private const int Calls = 1000;

    private LuaEnv m_Env = null!;
    private World m_World = null!;
    private ScriptFunction m_Static = null!;
    private ScriptFunction m_LoopOnly = null!;
    private ScriptFunction m_Name = null!;
    private ScriptFunction m_SetActive = null!;
    private ScriptFunction m_PositionRead = null!;
    private ScriptFunction m_PositionWrite = null!;
    private ScriptFunction m_VectorNew = null!;
    private ScriptFunction m_VectorAdd = null!;
    private ScriptFunction m_EmptyTable = null!;
    private ScriptFunction m_TypedTable = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        // The engine types' entries are declared by the host assembly.
        ScriptBindings.EnsureRegistered(typeof(CUtility).Assembly);
        m_Env = new LuaEnv();
        m_World = new World();
        var go = new SceneObject("hero", m_World, null);
        m_Env.SetGlobal("go", go);
        m_Env.SetGlobal("t", go.Transform);
        m_Static = Loop("local f = Host.CUtility.GetPlatform", "f()");
        m_LoopOnly = Loop("local o = go", "local n = o");
        m_Name = Loop("local o = go", "local n = o.Name");
        m_SetActive = Loop("local o = go", "o:SetActive(true)");
        m_PositionRead = Loop("local o = t", "local p = o.LocalPosition");
        m_PositionWrite = Loop("local o, p = t, t.LocalPosition", "o.LocalPosition = p");
        m_VectorNew = Loop("local V = Host.System.Numerics.Vector3", "local v = V(1, 2, 3)");
        m_VectorAdd = Loop("local V = Host.System.Numerics.Vector3 local a, b = V(1, 2, 3), V(4, 5, 6)", "local c = a + b");
        m_EmptyTable = Loop("local o = go", "local v = {}");
        m_TypedTable = Loop("local set, mt = setmetatable, {}", "local v = set({}, mt)");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Env.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void GeneratedStatic() => m_Static.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void LoopOnly() => m_LoopOnly.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ObjectName() => m_Name.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ObjectSetActive() => m_SetActive.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void LocalPositionRead() => m_PositionRead.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void LocalPositionWrite() => m_PositionWrite.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void VectorConstructor() => m_VectorNew.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void VectorAddition() => m_VectorAdd.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void LuaEmptyTable() => m_EmptyTable.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void LuaTableWithMetatable() => m_TypedTable.Call();

    private ScriptFunction Loop(string setup, string body)
        => (ScriptFunction)m_Env.DoString($"return function() {setup} for i = 1, {Calls} do {body} end end")[0]!;
}
