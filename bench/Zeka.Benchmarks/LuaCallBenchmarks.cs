using BenchmarkDotNet.Attributes;
using KeraLua;
using Zeka.Engine.Platform;
using Zeka.Host.Core;
using Zeka.Scripting;

namespace Zeka.Benchmarks;

/// <summary>
/// One Lua loop of host calls: a bare KeraLua C function (the floor), a host static through its
/// generated binding, and the same static through reflective access. A built-in C function of Lua
/// itself shows what any call from Lua into C costs before managed code is reached.
/// </summary>
[MemoryDiagnoser]
public class LuaCallBenchmarks
{
    private const int Calls = 1000;

    // The C function handed to Lua must outlive the state.
    private static readonly LuaFunction s_Bare = Bare;

    private LuaEnv m_Generated = null!;
    private LuaEnv m_Reflective = null!;
    private Lua m_Raw = null!;
    private ScriptFunction m_GeneratedLoop = null!;
    private ScriptFunction m_ReflectiveLoop = null!;
    private ScriptFunction m_GeneratedMd5Loop = null!;
    private ScriptFunction m_ReflectiveMd5Loop = null!;
    private int m_RawLoop;
    private int m_BuiltinLoop;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        m_Generated = new LuaEnv();
        m_Reflective = new LuaEnv { UseGeneratedBindings = false };
        m_Reflective.AddAssembly(typeof(CUtility).Assembly);
        m_GeneratedLoop = Loop(m_Generated, "Host.CUtility.GetPlatform", "");
        m_ReflectiveLoop = Loop(m_Reflective, "Host.CUtility.GetPlatform", "");
        m_GeneratedMd5Loop = Loop(m_Generated, "Host.CUtility.Md5", "'zeka'");
        m_ReflectiveMd5Loop = Loop(m_Reflective, "Host.CUtility.Md5", "'zeka'");

        m_Raw = new Lua(openLibs: true);
        m_Raw.Register("bare", s_Bare);
        m_Raw.DoString($"return function() local f = bare for i = 1, {Calls} do f() end end");
        m_RawLoop = m_Raw.Ref(LuaRegistry.Index);
        // No arguments, one boolean pushed: the same shape as the host static.
        m_Raw.DoString($"return function() local f = coroutine.isyieldable for i = 1, {Calls} do f() end end");
        m_BuiltinLoop = m_Raw.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Generated.Dispose();
        m_Reflective.Dispose();
        m_Raw.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void BareKeraLuaFunction()
    {
        m_Raw.RawGetInteger(LuaRegistry.Index, m_RawLoop);
        m_Raw.Call(0, 0);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void BuiltinLuaCFunction()
    {
        m_Raw.RawGetInteger(LuaRegistry.Index, m_BuiltinLoop);
        m_Raw.Call(0, 0);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void GeneratedStatic() => m_GeneratedLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ReflectiveStatic() => m_ReflectiveLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void GeneratedMd5() => m_GeneratedMd5Loop.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ReflectiveMd5() => m_ReflectiveMd5Loop.Call();

    private static ScriptFunction Loop(LuaEnv env, string function, string args)
        => (ScriptFunction)env.DoString($"return function() local f = {function} for i = 1, {Calls} do f({args}) end end")[0]!;

    // The same work as a trivial host static: push one integer.
    private static int Bare(IntPtr state)
    {
        Lua.FromIntPtr(state).PushInteger(2);
        return 1;
    }
}
