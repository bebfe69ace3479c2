using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Zeka.Scripting.Bindings;
using Zeka.Scripting.Marshalling;
using Zeka.Scripting.Native;
using Zeka.Scripting.Reflection;

namespace Zeka.Scripting;

/// <summary>
/// One Lua 5.4 state with the bridge installed: the root table <see cref="RootName"/> through which
/// scripts reach host classes, the custom module loaders that <c>require</c> consults, and the calls
/// from the host into scripts. Used on the thread that created it only.
/// </summary>
/// <remarks>
/// No host function ever raises a Lua error itself: a failure is handed back to the native call shim
/// as a message, and the shim raises it after the managed frame has returned, so no long jump crosses
/// managed frames.
/// </remarks>
public sealed unsafe class LuaEnv : IDisposable
{
    /// <summary>The global through which scripts reach host classes: <c>Host.CUtility.Md5("a")</c>.</summary>
    public const string RootName = "Host";

    internal const string PreludeChunkName = "=[zeka bridge]";

    private static readonly object s_EnvLock = new();
    private static LuaEnv?[] s_Envs = new LuaEnv?[4];
    internal static readonly IntPtr FailMarker = (IntPtr)NativeMemory.Alloc(1);
    internal static readonly IntPtr NoSuchMarker = (IntPtr)NativeMemory.Alloc(1);

    private readonly KeraLua.Lua m_Lua;
    private readonly IntPtr m_L;
    private readonly IntPtr m_Pool;
    private readonly int m_Slot;
    private readonly int m_OwnerThread;
    private readonly List<CustomLoader> m_Loaders = new();
    private readonly ConcurrentQueue<int> m_ReleaseQueue = new();
    private readonly object m_InterruptLock = new();
    private LuaHostFunction[] m_Functions = new LuaHostFunction[64];
    private string[] m_FunctionNames = new string[64];
    private int m_FunctionCount;
    private int m_HandlerRef;
    private int m_GetRef;
    private int m_SetRef;
    private int m_CallMethodRef;
    private int m_CallDepth;
    private Exception? m_LastHostException;
    private string? m_LastHostMessage;
    private bool m_Disposed;
    private bool m_Closed;

    public LuaEnv()
    {
        // Before any state exists, so that a missing shim leaks nothing.
        CallShim.EnsureLoaded();
        m_Lua = new KeraLua.Lua(openLibs: false);
        // Closing from the finalizer thread would run script finalizers there; only Dispose closes.
        GC.SuppressFinalize(m_Lua);
        m_L = m_Lua.Handle;
        // Small blocks from a pool of the shim's from here on: scripts make and drop many small objects.
        m_Pool = CallShim.NewPool();
        if (m_Pool != IntPtr.Zero)
        {
            LuaApi.lua_setallocf(m_L, CallShim.Alloc, m_Pool);
        }

        m_Lua.OpenLibs();
        m_OwnerThread = Environment.CurrentManagedThreadId;
        m_Slot = TakeSlot(this);
        Objects = new HostObjects(this);
        Types = new HostTypeIndex();
        Classes = new HostClassBridge(this);
        Types.AddAssembly(typeof(Zeka.Engine.Scene.SceneObject).Assembly);
        Types.AddType(typeof(System.Numerics.Vector2));
        Types.AddType(typeof(System.Numerics.Vector3));
        Types.AddType(typeof(System.Numerics.Vector4));
        Types.AddType(typeof(System.Numerics.Quaternion));
        Types.AddType(typeof(Math));
        Types.AddType(typeof(MathF));
        InstallPrelude();
        Global = CreateGlobalReference();
    }

    /// <summary>The global table of the state.</summary>
    public ScriptTable Global { get; }

    public bool IsDisposed => m_Disposed;

    /// <summary>The raw state, for bindings that talk to the C API directly.</summary>
    public IntPtr State => m_L;

    internal HostObjects Objects { get; }

    internal StringCache Strings { get; } = new();

    /// <summary>False makes every host member reflective (to compare the two paths).</summary>
    internal bool UseGeneratedBindings { get; init; } = true;

    internal HostTypeIndex Types { get; }

    /// <summary>Host members scripts have looked up by reflection in this state; tests use it to check that a path stays generated.</summary>
    public long ReflectiveLookupCount => Classes.ReflectiveLookups;

    internal HostClassBridge Classes { get; }

    /// <summary>Registry references held by live <see cref="ScriptReference"/> objects (for leak checks).</summary>
    internal int LiveReferenceCount { get; private set; }

    /// <summary>Adds a loader that <c>require</c> consults, after the preloaded modules and the loaders added before it.</summary>
    public void AddLoader(CustomLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        CheckUsable();
        m_Loaders.Add(loader);
    }

    /// <summary>Makes every public type of <paramref name="assembly"/> reachable by name under the root.</summary>
    public void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Bindings.ScriptBindings.EnsureRegistered(assembly);
        Types.AddAssembly(assembly);
    }

    /// <summary>Makes one type reachable by its names, and optionally by <paramref name="alias"/> directly under the root.</summary>
    public void AddType(Type type, string? alias = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        Types.AddType(type, alias);
    }

    /// <summary>Runs a chunk of Lua text under <paramref name="chunkName"/> and returns its results.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        return DoString(Encoding.UTF8.GetBytes(chunk), chunkName);
    }

    /// <summary>Runs a chunk of Lua text given as UTF-8 bytes.</summary>
    public object?[] DoString(byte[] chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        ArgumentNullException.ThrowIfNull(chunkName);
        IntPtr l = BeginCall(out int top);
        try
        {
            int status = Load(l, chunk, chunkName);
            if (status != LuaApi.Ok)
            {
                string message = LuaValues.ReadString(l, -1) ?? "chunk failed to load";
                throw new ScriptException(message);
            }

            int count = ExecuteCall(l, top, 0);
            var results = new object?[count];
            for (int i = 0; i < count; i++)
            {
                results[i] = LuaValues.ReadObject(this, l, top + 2 + i);
            }

            return results;
        }
        finally
        {
            EndCall(l, top);
        }
    }

    /// <summary>Reads a global, converted to <typeparamref name="T"/> (a table can become a contract interface).</summary>
    public T? GetGlobal<T>(string name) => Global.Get<T>(name);

    public void SetGlobal<T>(string name, T value) => Global.Set(name, value);

    /// <summary>Releases the script references that were dropped since the last call. Call once per frame.</summary>
    public void Tick()
    {
        if (m_Disposed || Environment.CurrentManagedThreadId != m_OwnerThread)
        {
            return;
        }

        DrainReleases();
    }

    /// <summary>Runs a full Lua garbage collection.</summary>
    public void Collect()
    {
        CheckUsable();
        DrainReleases();
        m_Lua.GarbageCollector(KeraLua.LuaGC.Collect, 0);
    }

    /// <summary>Closes the state. Called from inside a script running on it, the close waits until that script returns.</summary>
    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        if (Environment.CurrentManagedThreadId != m_OwnerThread)
        {
            throw new InvalidOperationException("A Lua environment is closed on the thread that created it.");
        }

        m_Disposed = true;
        if (m_CallDepth == 0)
        {
            Close();
        }
    }

    /// <summary>
    /// Stops the scripts for good; safe from any thread. The running script fails at its next
    /// instruction, and every later call at its first, with "interrupted: the scripts are stopped".
    /// For an application that stops while a script may be stuck in a loop.
    /// </summary>
    /// <remarks>Coroutines made before the call keep running: a hook belongs to one Lua thread.</remarks>
    public void Interrupt()
    {
        lock (m_InterruptLock)
        {
            if (!m_Closed)
            {
                LuaApi.lua_sethook(m_L, CallShim.StopHook, LuaApi.MaskCount, 1);
            }
        }
    }

    /// <summary><see cref="Interrupt"/> for every open environment of the process.</summary>
    public static void InterruptAll()
    {
        LuaEnv?[] envs;
        lock (s_EnvLock)
        {
            envs = (LuaEnv?[])s_Envs.Clone();
        }

        foreach (LuaEnv? env in envs)
        {
            env?.Interrupt();
        }
    }

    // A script that disposes its own environment is still running on it: close when it returns.
    private void Close()
    {
        lock (m_InterruptLock)
        {
            m_Closed = true;
            // Finalizers run while the state closes; they need no hook.
            LuaApi.lua_sethook(m_L, IntPtr.Zero, 0, 0);
        }

        m_Lua.Dispose();
        if (m_Pool != IntPtr.Zero)
        {
            CallShim.FreePool(m_Pool);
        }

        m_ReleaseQueue.Clear();
        Objects.Clear();
        lock (s_EnvLock)
        {
            s_Envs[m_Slot] = null;
        }
    }

    // ---- host functions -------------------------------------------------------------------

    /// <summary>The managed entry that the call shim calls for every host function.</summary>
    internal static IntPtr DispatchEntry => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, long, int>)&Dispatch;

    /// <summary>Pushes a Lua C closure that calls <paramref name="function"/>.</summary>
    internal void PushFunction(IntPtr l, LuaHostFunction function, string name, HostErrorMode mode)
        => PushRegisteredFunction(l, RegisterFunction(function, name), mode);

    internal void PushRegisteredFunction(IntPtr l, int id, HostErrorMode mode)
    {
        LuaApi.lua_pushinteger(l, FunctionKey(id));
        LuaApi.lua_pushinteger(l, (int)mode);
        LuaApi.lua_pushcclosure(l, CallShim.Call, 2);
    }

    /// <summary>What the shim's C functions hold to run a registered function: environment slot and function id.</summary>
    internal long FunctionKey(int id) => ((long)m_Slot << 32) | (uint)id;

    /// <summary>Registers <paramref name="function"/> and pushes its key, for the shim's __index and __newindex.</summary>
    internal void PushFunctionKey(IntPtr l, LuaHostFunction function, string name)
        => LuaApi.lua_pushinteger(l, FunctionKey(RegisterFunction(function, name)));

    internal int RegisterFunction(LuaHostFunction function, string name)
    {
        if (m_FunctionCount == m_Functions.Length)
        {
            Array.Resize(ref m_Functions, m_Functions.Length * 2);
            Array.Resize(ref m_FunctionNames, m_FunctionNames.Length * 2);
        }

        m_Functions[m_FunctionCount] = function;
        m_FunctionNames[m_FunctionCount] = name;
        return m_FunctionCount++;
    }

    /// <summary>The name of the host function behind a closure key, when the key is one of this environment's.</summary>
    internal string? FunctionNameOf(long key)
    {
        int id = (int)key;
        return (int)(key >> 32) == m_Slot && id >= 0 && id < m_FunctionCount ? m_FunctionNames[id] : null;
    }

    // Called by the shim with the closure's key: environment slot and function id. Returns the result
    // count, or -1 after pushing the error message, which the shim then raises or hands back.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Dispatch(IntPtr l, long key)
    {
        LuaEnv? env = null;
        int id = -1;
        try
        {
            env = s_Envs[(int)(key >> 32)]!;
            id = (int)key;
            int count = env.m_Functions[id](env, l);
            if (count < 0 && count != ShimValueResult.InSlot)
            {
                throw new InvalidOperationException($"returned {count} results");
            }

            return count;
        }
        catch (Exception ex)
        {
            return Fail(env, l, id, ex);
        }
    }

    private static int Fail(LuaEnv? env, IntPtr l, int id, Exception ex)
    {
        string message;
        try
        {
            while (ex is TargetInvocationException { InnerException: { } thrown })
            {
                ex = thrown;
            }

            string name = env is not null && id >= 0 ? env.m_FunctionNames[id] : "?";
            message = ex switch
            {
                ScriptArgumentException arg => $"bad argument #{arg.Index} to '{name}' ({arg.Detail})",
                ScriptException script => script.LuaMessage,
                _ => $"{name}: {ex.Message}",
            };
            if (env is not null)
            {
                env.m_LastHostException = ex is ScriptException { InnerException: { } inner } ? inner : ex;
                env.m_LastHostMessage = message;
            }
        }
        catch
        {
            // Even an exception whose message cannot be read must not pass for a success.
            message = "host function failed";
        }

        // The arguments and any partial results go; a C function always has room for a few values.
        LuaApi.lua_settop(l, 0);
        try
        {
            LuaValues.PushString(l, message);
        }
        catch
        {
            LuaValues.PushBytes(l, "host function failed"u8);
        }

        return -1;
    }

    // ---- calls from the host into Lua ---------------------------------------------------------

    /// <summary>Starts a protected call: pushes the error handler. Results of the call start at top + 2.</summary>
    internal IntPtr BeginCall(out int top)
    {
        CheckUsable();
        DrainReleases();
        IntPtr l = m_L;
        top = LuaApi.lua_gettop(l);
        if (LuaApi.lua_checkstack(l, 8) == 0)
        {
            throw new ScriptException("Lua stack overflow");
        }

        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, m_HandlerRef);
        m_CallDepth++;
        return l;
    }

    /// <summary>Calls the function below <paramref name="nargs"/> arguments and returns the number of results.</summary>
    internal int ExecuteCall(IntPtr l, int top, int nargs)
    {
        int status = LuaApi.PCall(l, nargs, LuaApi.MultipleResults, top + 1);
        if (status != LuaApi.Ok)
        {
            throw BuildException(l, -1);
        }

        return LuaApi.lua_gettop(l) - (top + 1);
    }

    internal void EndCall(IntPtr l, int top)
    {
        LuaApi.lua_settop(l, top);
        if (--m_CallDepth == 0)
        {
            m_LastHostException = null;
            m_LastHostMessage = null;
            if (m_Disposed)
            {
                Close();
            }
        }
    }

    internal void PushGetHelper(IntPtr l) => LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, m_GetRef);

    internal void PushSetHelper(IntPtr l) => LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, m_SetRef);

    internal void PushCallMethodHelper(IntPtr l) => LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, m_CallMethodRef);

    private ScriptException BuildException(IntPtr l, int idx)
    {
        string message;
        string traceback = string.Empty;
        idx = LuaApi.lua_absindex(l, idx);
        if (LuaApi.lua_type(l, idx) == LuaApi.TypeTable)
        {
            LuaApi.lua_rawgeti(l, idx, 1);
            message = LuaValues.ReadString(l, -1) ?? "unknown error";
            LuaApi.lua_rawgeti(l, idx, 2);
            traceback = LuaValues.ReadString(l, -1) ?? string.Empty;
            LuaApi.Pop(l, 2);
        }
        else
        {
            message = LuaValues.ReadString(l, idx) ?? "unknown error";
        }

        Exception? inner = m_LastHostMessage is not null && message.Contains(m_LastHostMessage, StringComparison.Ordinal) ? m_LastHostException : null;
        return new ScriptException(message, traceback, inner);
    }

    // ---- references ---------------------------------------------------------------------------

    /// <summary>Pops the value on top of the stack into the registry.</summary>
    internal int TakeReference(IntPtr l)
    {
        int r = LuaApi.luaL_ref(l, LuaApi.RegistryIndex);
        LiveReferenceCount++;
        return r;
    }

    internal void PushReference(IntPtr l, int reference) => LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, reference);

    /// <summary>Frees a reference now when called on the owner thread, else at the next call into the state.</summary>
    internal void ReleaseReference(int reference)
    {
        if (m_Disposed)
        {
            return;
        }

        if (Environment.CurrentManagedThreadId == m_OwnerThread)
        {
            LuaApi.luaL_unref(m_L, LuaApi.RegistryIndex, reference);
            LiveReferenceCount--;
        }
        else
        {
            m_ReleaseQueue.Enqueue(reference);
        }
    }

    /// <summary>From a finalizer: only queues, the owner thread frees.</summary>
    internal void QueueRelease(int reference)
    {
        if (!m_Disposed)
        {
            m_ReleaseQueue.Enqueue(reference);
        }
    }

    private void DrainReleases()
    {
        while (m_ReleaseQueue.TryDequeue(out int reference))
        {
            LuaApi.luaL_unref(m_L, LuaApi.RegistryIndex, reference);
            LiveReferenceCount--;
        }
    }

    internal void CheckUsable()
    {
        if (m_Disposed)
        {
            throw new ObjectDisposedException(nameof(LuaEnv), "The Lua environment has been disposed.");
        }

        if (Environment.CurrentManagedThreadId != m_OwnerThread)
        {
            throw new InvalidOperationException("The Lua environment is used only on the thread that created it.");
        }
    }

    // ---- module loaders -------------------------------------------------------------------------

    private int LoadModule(IntPtr l)
    {
        string name = LuaValues.ReadString(l, 1) ?? throw new ScriptArgumentException(1, "string expected, got " + LuaValues.TypeNameAt(this, l, 1));
        foreach (CustomLoader loader in m_Loaders.ToArray())
        {
            string fileName = name;
            byte[]? bytes = loader(ref fileName);
            if (bytes is not null)
            {
                LuaValues.PushBytes(l, bytes);
                LuaValues.PushString(l, fileName ?? name);
                return 2;
            }
        }

        return 0;
    }

    /// <summary>The script's print: one engine log line at information level, so it reaches the log file too.</summary>
    private static int Print(IntPtr l)
    {
        Zeka.Engine.Platform.EngineLog.Info(LuaValues.ReadString(l, 1) ?? string.Empty);
        return 0;
    }

    // ---- set-up ---------------------------------------------------------------------------------

    private static int Load(IntPtr l, byte[] chunk, string chunkName)
    {
        byte[] name = Encoding.UTF8.GetBytes(chunkName + "\0");
        ReadOnlySpan<byte> mode = "t\0"u8;
        fixed (byte* c = chunk)
        fixed (byte* n = name)
        fixed (byte* m = mode)
        {
            return LuaApi.luaL_loadbufferx(l, c, (nuint)chunk.Length, n, m);
        }
    }

    private void InstallPrelude()
    {
        IntPtr l = m_L;
        byte[] prelude;
        using (Stream stream = typeof(LuaEnv).Assembly.GetManifestResourceStream("Zeka.Scripting.LuaPrelude.lua")
            ?? throw new InvalidOperationException("The bridge prelude is missing from the assembly."))
        {
            prelude = new byte[stream.Length];
            stream.ReadExactly(prelude);
        }

        int top = LuaApi.lua_gettop(l);
        if (Load(l, prelude, PreludeChunkName) != LuaApi.Ok)
        {
            throw new InvalidOperationException("The bridge prelude does not compile: " + LuaValues.ReadString(l, -1));
        }

        LuaApi.lua_createtable(l, 0, 12);
        int api = LuaApi.lua_gettop(l);
        SetApiFunction(l, api, "resolve", Classes.Resolve);
        SetApiFunction(l, api, "describe", Classes.Describe);
        SetApiFunction(l, api, "static_index", Classes.StaticIndex);
        SetApiFunction(l, api, "static_setter", Classes.StaticSetter);
        SetApiFunction(l, api, "tostring", Classes.ToLuaString);
        SetApiFunction(l, api, "eq", Classes.AreEqual);
        SetApiFunction(l, api, "typeobject", Classes.TypeObject);
        SetApiFunction(l, api, "isnull", Classes.IsNull);
        SetApiFunction(l, api, "load", static (env, s) => env.LoadModule(s));
        SetApiFunction(l, api, "hostname", Classes.HostName);
        SetApiFunction(l, api, "print", static (_, s) => Print(s));
        LuaApi.lua_pushlightuserdata(l, FailMarker);
        LuaApi.lua_pushlightuserdata(l, NoSuchMarker);
        LuaValues.PushString(l, RootName);
        LuaValues.PushString(l, PreludeChunkName);
        if (LuaApi.PCall(l, 5, 1, 0) != LuaApi.Ok)
        {
            throw new InvalidOperationException("The bridge prelude failed: " + LuaValues.ReadString(l, -1));
        }

        int exports = LuaApi.lua_gettop(l);
        m_HandlerRef = RefField(l, exports, "handler");
        m_GetRef = RefField(l, exports, "get");
        m_SetRef = RefField(l, exports, "set");
        m_CallMethodRef = RefField(l, exports, "callmethod");
        Objects.InstanceMetaBuilderRef = RefField(l, exports, "instance_meta");
        Classes.ClassOfRef = RefField(l, exports, "class_of");
        LuaApi.lua_settop(l, top);
    }

    private void SetApiFunction(IntPtr l, int table, string name, LuaHostFunction function)
    {
        LuaValues.PushString(l, name);
        PushFunction(l, function, "bridge." + name, HostErrorMode.ReturnMarker);
        LuaApi.lua_rawset(l, table);
    }

    private static int RefField(IntPtr l, int table, string name)
    {
        LuaValues.PushString(l, name);
        LuaApi.lua_rawget(l, table);
        return LuaApi.luaL_ref(l, LuaApi.RegistryIndex);
    }

    private ScriptTable CreateGlobalReference()
    {
        LuaApi.lua_rawgeti(m_L, LuaApi.RegistryIndex, LuaApi.RegistryGlobals);
        return new ScriptTable(this, TakeReference(m_L));
    }

    private static int TakeSlot(LuaEnv env)
    {
        lock (s_EnvLock)
        {
            for (int i = 0; i < s_Envs.Length; i++)
            {
                if (s_Envs[i] is null)
                {
                    s_Envs[i] = env;
                    return i;
                }
            }

            int slot = s_Envs.Length;
            LuaEnv?[] grown = new LuaEnv?[slot * 2];
            Array.Copy(s_Envs, grown, slot);
            grown[slot] = env;
            s_Envs = grown;
            return slot;
        }
    }
}
