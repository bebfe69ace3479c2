/*
 * Binds the native Lua library and adds a few stack helpers that the C API offers only as macros.
 * Values pass between host and Lua over the state's stack, where positive indices count from the
 * bottom and negative ones from the top. The bindings check neither indices nor free room, so a
 * caller reserves slots with lua_checkstack and keeps pushes and pops balanced. Lua errors leave a
 * native function by a jump, and PCall is the way to get them back as a status code instead.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zeka.Scripting.Native;

/// <summary>
/// The Lua 5.4 C API functions the bridge calls with a raw state pointer. The library itself comes
/// with the KeraLua package. Functions that can neither allocate nor call back into managed code
/// skip the GC transition: they are the hot path of every host call.
/// </summary>
internal static unsafe partial class LuaApi
{
    private const string Library = "lua54";

    /// <summary>
    /// A pseudo-index, -1001000, that names the registry table rather than a stack slot. It has to
    /// agree with the stack limit of one million the native library was built with.
    /// </summary>
    public const int RegistryIndex = -1000000 - 1000;
    /// <summary>
    /// Passed as nresults, this keeps however many values the called function returns, so the
    /// caller must compare lua_gettop before and after.
    /// </summary>
    public const int MultipleResults = -1;
    public const int Ok = 0;
    public const int ErrorMemory = 4;

    /// <summary>
    /// Reported for an index above the top, which tells an absent argument from an explicit nil.
    /// </summary>
    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserData = 2;
    /// <summary>
    /// Covers integers and floats alike; lua_isinteger tells them apart.
    /// </summary>
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserData = 7;
    public const int TypeThread = 8;

    /// <summary>
    /// The integer slot of the registry that holds the globals table, read with lua_rawgeti on
    /// RegistryIndex.
    /// </summary>
    public const int RegistryGlobals = 2;

    /// <summary>
    /// The count is also the absolute index of the top element, so calling this right after a push
    /// gives an index that later pushes do not shift.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_gettop(IntPtr l);

    /// <summary>
    /// Shrinking the stack can run the close method of a to-be-closed variable, so this one keeps
    /// the GC transition.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_settop(IntPtr l, int idx);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_absindex(IntPtr l, int idx);

    /// <summary>
    /// Pushes the upvalue and returns its name, or returns null and pushes nothing when n is out of
    /// range.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* lua_getupvalue(IntPtr l, int funcindex, int n);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushvalue(IntPtr l, int idx);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_rotate(IntPtr l, int idx, int n);

    /// <summary>
    /// Returns 0 when the stack cannot grow, instead of raising an error.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_checkstack(IntPtr l, int n);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_type(IntPtr l, int idx);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_isinteger(IntPtr l, int idx);

    /// <summary>
    /// Only nil, false and an absent value give 0; the number 0 and the empty string count as true.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_toboolean(IntPtr l, int idx);

    /// <summary>
    /// Accepts floats and strings with an exact integer value: 3.0 gives 3, while 3.5 gives 0 with
    /// isnum set to 0. Without isnum a failure looks the same as a real 0.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial long lua_tointegerx(IntPtr l, int idx, int* isnum);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial double lua_tonumberx(IntPtr l, int idx, int* isnum);

    // Converts numbers to strings in place, which allocates: keep the GC transition.
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* lua_tolstring(IntPtr l, int idx, nuint* len);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial IntPtr lua_touserdata(IntPtr l, int idx);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial nuint lua_rawlen(IntPtr l, int idx);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_rawequal(IntPtr l, int idx1, int idx2);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial IntPtr lua_topointer(IntPtr l, int idx);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushnil(IntPtr l);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushboolean(IntPtr l, int b);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushinteger(IntPtr l, long n);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushnumber(IntPtr l, double n);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushlightuserdata(IntPtr l, IntPtr p);

    /// <summary>
    /// Lua makes its own copy of the bytes, so the buffer only has to live for the call, and the
    /// length allows embedded zeros.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_pushlstring(IntPtr l, byte* s, nuint len);

    /// <summary>
    /// Pops n values and stores them as upvalues, the first one pushed becoming upvalue 1.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushcclosure(IntPtr l, IntPtr fn, int n);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_createtable(IntPtr l, int narr, int nrec);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_newuserdatauv(IntPtr l, nuint size, int nuvalue);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_rawget(IntPtr l, int idx);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_rawgeti(IntPtr l, int idx, long n);

    /// <summary>
    /// Pops the value from the top and the key below it. A negative idx is resolved while both are
    /// still on the stack.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawset(IntPtr l, int idx);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawseti(IntPtr l, int idx, long n);

    /// <summary>
    /// Returns 0 and pushes nothing when the value has no metatable, so pop only after a nonzero
    /// result.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_getmetatable(IntPtr l, int idx);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_setmetatable(IntPtr l, int idx);

    /// <summary>
    /// Pops a key and pushes the next key and value, or pushes nothing and returns 0 at the end.
    /// Calling lua_tolstring on a numeric key changes it in place and confuses the traversal.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_next(IntPtr l, int idx);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_pcallk(IntPtr l, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_loadbufferx(IntPtr l, byte* buff, nuint sz, byte* name, byte* mode);

    /// <summary>
    /// Pops the value and returns an integer that keeps it alive in table t until luaL_unref
    /// releases it.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_ref(IntPtr l, int t);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_unref(IntPtr l, int t, int r);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_setallocf(IntPtr l, IntPtr f, IntPtr ud);

    public const int MaskCount = 1 << 3;

    // Safe while the state runs on another thread: it only sets the hook fields, as a signal handler would.
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_sethook(IntPtr l, IntPtr func, int mask, int count);

    /// <summary>
    /// A negative top counts from the end, so n = 2 calls lua_settop with -3 and drops two values,
    /// and n = 0 passes -1 and changes nothing.
    /// </summary>
    public static void Pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    /// <summary>
    /// Rotating by -1 brings the element at idx to the top: removing -2 from a, b, c gives a, c, b
    /// and then a, c.
    /// </summary>
    public static void Remove(IntPtr l, int idx)
    {
        lua_rotate(l, idx, -1);
        Pop(l, 1);
    }

    /// <summary>
    /// Moves the top element down to idx and shifts the others up: inserting at 1 turns a, b, c
    /// into c, a, b.
    /// </summary>
    public static void Insert(IntPtr l, int idx) => lua_rotate(l, idx, 1);

    /// <summary>
    /// Without a continuation the called function cannot yield across this call. On failure the
    /// function and its arguments are replaced by a single error value.
    /// </summary>
    public static int PCall(IntPtr l, int nargs, int nresults, int msgh) => lua_pcallk(l, nargs, nresults, msgh, IntPtr.Zero, IntPtr.Zero);
}
