using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zeka.Scripting.Native;

/// <summary>
/// The native call shim: the C function behind every host function that Lua calls. It calls the
/// managed entry and raises a reported failure only after that managed frame has returned, so no
/// Lua error (a long jump) ever passes over managed frames. Loaded once per process.
/// </summary>
internal static unsafe class CallShim
{
    private const string LibraryName = "zekacall";
    private const string LuaLibraryName = "lua54";

    private static readonly object s_Lock = new();
    private static IntPtr s_Call;
    private static IntPtr s_StopHook;
    private static IntPtr s_Alloc;
    private static delegate* unmanaged[Cdecl]<IntPtr> s_PoolNew;
    private static delegate* unmanaged[Cdecl]<IntPtr, void> s_PoolFree;
    private static IntPtr s_Index;
    private static IntPtr s_NewIndex;
    private static IntPtr s_Construct;
    private static delegate* unmanaged[Cdecl]<IntPtr, nuint, long, int, void*> s_NewValue;
    private static delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nuint, long, void*> s_ToValue;
    private static delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int> s_ToSlot;
    private static delegate* unmanaged[Cdecl, SuppressGCTransition]<ShimValueResult*> s_ResultSlot;
    private static IntPtr s_ValueAdd;
    private static IntPtr s_ValueSub;
    private static IntPtr s_ValueMul;
    private static IntPtr s_ValueDiv;
    private static IntPtr s_ValueUnm;
    private static IntPtr s_ValueNew;
    private static IntPtr s_ValueEq;

    /// <summary>The shim's C function, loaded and set up on first use.</summary>
    public static IntPtr Call
    {
        get
        {
            IntPtr call = Volatile.Read(ref s_Call);
            return call != IntPtr.Zero ? call : Load();
        }
    }

    /// <summary>The count hook that raises "interrupted: the scripts are stopped" at the running line.</summary>
    public static IntPtr StopHook
    {
        get
        {
            EnsureLoaded();
            return Volatile.Read(ref s_StopHook);
        }
    }

    public static void EnsureLoaded() => _ = Call;

    /// <summary>The allocator of a Lua state (a lua_Alloc), with a pool from <see cref="NewPool"/> as its user data.</summary>
    public static IntPtr Alloc => s_Alloc;

    /// <summary>A pool of small blocks for one state's allocator; null when none could be made.</summary>
    public static IntPtr NewPool() => s_PoolNew();

    /// <summary>Frees a pool once its state is closed.</summary>
    public static void FreePool(IntPtr pool) => s_PoolFree(pool);

    /// <summary>__index of host instances: upvalues the members (methods and getter keys), the key of the member finder.</summary>
    public static IntPtr Index => s_Index;

    /// <summary>__newindex of host instances: upvalues setter keys, the key of the setter finder, the type's name.</summary>
    public static IntPtr NewIndex => s_NewIndex;

    /// <summary>__call of a host class: upvalue the constructor's key.</summary>
    public static IntPtr Construct => s_Construct;

    /// <summary>The field-wise metamethods of inline values (upvalues: the host operator's key, its error mode, the <see cref="ShimValueType"/>).</summary>
    public static IntPtr ValueAdd => s_ValueAdd;

    public static IntPtr ValueSub => s_ValueSub;

    public static IntPtr ValueMul => s_ValueMul;

    public static IntPtr ValueDiv => s_ValueDiv;

    public static IntPtr ValueUnm => s_ValueUnm;

    /// <summary>__eq of inline values: upvalues the bridge's own __eq, then the <see cref="ShimValueType"/>.</summary>
    public static IntPtr ValueEq => s_ValueEq;

    /// <summary>__call of an inline value class: upvalues as <see cref="Construct"/>, then the <see cref="ShimValueType"/>.</summary>
    public static IntPtr ValueNew => s_ValueNew;

    /// <summary>The calling thread's slot for a single inline result (see <see cref="ShimValueResult"/>).</summary>
    public static ShimValueResult* ResultSlot() => s_ResultSlot();

    /// <summary>
    /// Pushes a userdata of <paramref name="size"/> bytes starting with <paramref name="header"/>, with the
    /// metatable at registry reference <paramref name="metatable"/>; returns the bytes after the header.
    /// It allocates, so Lua may run finalizers (host code) inside: it keeps the GC transition.
    /// </summary>
    public static void* NewValue(IntPtr l, nuint size, long header, int metatable) => s_NewValue(l, size, header, metatable);

    /// <summary>The bytes after the header of the userdata at <paramref name="idx"/> when its size and header match, else null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void* ToValue(IntPtr l, int idx, nuint size, long header) => s_ToValue(l, idx, size, header);

    /// <summary>The slot in a host object userdata (eight bytes starting with <paramref name="marker"/>) at <paramref name="idx"/>, else 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ToSlot(IntPtr l, int idx, int marker) => s_ToSlot(l, idx, marker);

    private static IntPtr Load()
    {
        lock (s_Lock)
        {
            if (s_Call != IntPtr.Zero)
            {
                return s_Call;
            }

            Assembly assembly = typeof(CallShim).Assembly;
            if (!NativeLibrary.TryLoad(LibraryName, assembly, DllImportSearchPath.AssemblyDirectory, out IntPtr shim))
            {
                throw new DllNotFoundException(
                    $"The native call shim of the Lua bridge (lib{LibraryName}) is missing next to {assembly.GetName().Name}.dll; "
                    + "the Zeka.Scripting project builds it from Native/zeka_call.c with gcc.");
            }

            // The same library, found the same way, as the bridge's own calls into Lua.
            IntPtr lua = NativeLibrary.Load(LuaLibraryName, assembly, null);
            var api = new CallShimApi
            {
                Entry = LuaEnv.DispatchEntry,
                ToIntegerX = NativeLibrary.GetExport(lua, "lua_tointegerx"),
                Where = NativeLibrary.GetExport(lua, "luaL_where"),
                Rotate = NativeLibrary.GetExport(lua, "lua_rotate"),
                Concat = NativeLibrary.GetExport(lua, "lua_concat"),
                PushLightUserData = NativeLibrary.GetExport(lua, "lua_pushlightuserdata"),
                Error = NativeLibrary.GetExport(lua, "lua_error"),
                PushString = NativeLibrary.GetExport(lua, "lua_pushstring"),
                FailMarker = LuaEnv.FailMarker,
                SetTop = NativeLibrary.GetExport(lua, "lua_settop"),
                PushValue = NativeLibrary.GetExport(lua, "lua_pushvalue"),
                RawGet = NativeLibrary.GetExport(lua, "lua_rawget"),
                RawGetI = NativeLibrary.GetExport(lua, "lua_rawgeti"),
                RawSet = NativeLibrary.GetExport(lua, "lua_rawset"),
                Type = NativeLibrary.GetExport(lua, "lua_type"),
                RawLen = NativeLibrary.GetExport(lua, "lua_rawlen"),
                ToUserData = NativeLibrary.GetExport(lua, "lua_touserdata"),
                NewUserDataUV = NativeLibrary.GetExport(lua, "lua_newuserdatauv"),
                SetMetatable = NativeLibrary.GetExport(lua, "lua_setmetatable"),
                ToLString = NativeLibrary.GetExport(lua, "luaL_tolstring"),
                Copy = NativeLibrary.GetExport(lua, "lua_copy"),
                GetTop = NativeLibrary.GetExport(lua, "lua_gettop"),
                ToNumberX = NativeLibrary.GetExport(lua, "lua_tonumberx"),
                PushBoolean = NativeLibrary.GetExport(lua, "lua_pushboolean"),
                CallK = NativeLibrary.GetExport(lua, "lua_callk"),
            };

            var init = (delegate* unmanaged[Cdecl]<CallShimApi*, nuint, int>)NativeLibrary.GetExport(shim, "zk_init");
            if (init(&api, (nuint)sizeof(CallShimApi)) == 0)
            {
                throw new InvalidOperationException($"The native call shim (lib{LibraryName}) does not match this build of the Lua bridge.");
            }

            Volatile.Write(ref s_StopHook, NativeLibrary.GetExport(shim, "zk_stop_hook"));
            s_Alloc = NativeLibrary.GetExport(shim, "zk_alloc");
            s_PoolNew = (delegate* unmanaged[Cdecl]<IntPtr>)NativeLibrary.GetExport(shim, "zk_pool_new");
            s_PoolFree = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(shim, "zk_pool_free");
            s_Index = NativeLibrary.GetExport(shim, "zk_index");
            s_NewIndex = NativeLibrary.GetExport(shim, "zk_newindex");
            s_Construct = NativeLibrary.GetExport(shim, "zk_construct");
            s_NewValue = (delegate* unmanaged[Cdecl]<IntPtr, nuint, long, int, void*>)NativeLibrary.GetExport(shim, "zk_new_value");
            s_ToSlot = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int>)NativeLibrary.GetExport(shim, "zk_to_slot");
            s_ToValue = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nuint, long, void*>)NativeLibrary.GetExport(shim, "zk_to_value");
            s_ResultSlot = (delegate* unmanaged[Cdecl, SuppressGCTransition]<ShimValueResult*>)NativeLibrary.GetExport(shim, "zk_result_slot");
            s_ValueAdd = NativeLibrary.GetExport(shim, "zk_value_add");
            s_ValueSub = NativeLibrary.GetExport(shim, "zk_value_sub");
            s_ValueMul = NativeLibrary.GetExport(shim, "zk_value_mul");
            s_ValueDiv = NativeLibrary.GetExport(shim, "zk_value_div");
            s_ValueUnm = NativeLibrary.GetExport(shim, "zk_value_unm");
            s_ValueNew = NativeLibrary.GetExport(shim, "zk_value_new");
            s_ValueEq = NativeLibrary.GetExport(shim, "zk_value_eq");
            Volatile.Write(ref s_Call, NativeLibrary.GetExport(shim, "zk_call"));
            return s_Call;
        }
    }
}
