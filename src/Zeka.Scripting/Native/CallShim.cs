using System.Reflection;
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
            };

            var init = (delegate* unmanaged[Cdecl]<CallShimApi*, nuint, int>)NativeLibrary.GetExport(shim, "zk_init");
            if (init(&api, (nuint)sizeof(CallShimApi)) == 0)
            {
                throw new InvalidOperationException($"The native call shim (lib{LibraryName}) does not match this build of the Lua bridge.");
            }

            Volatile.Write(ref s_StopHook, NativeLibrary.GetExport(shim, "zk_stop_hook"));
            Volatile.Write(ref s_Call, NativeLibrary.GetExport(shim, "zk_call"));
            return s_Call;
        }
    }
}
