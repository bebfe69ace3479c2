using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zeka.Scripting.Native;

namespace Zeka.Scripting.Marshalling;

/// <summary>
/// The host objects that Lua holds. Each is a small userdata with a slot number; the slot keeps the
/// object alive until Lua collects the userdata. A reference object pushed again while its userdata
/// lives gets the same userdata, so identity and table keys work in scripts.
/// </summary>
internal sealed unsafe class HostObjects
{
    private const int Magic = 0x5A4B4F42;
    private const int UserDataSize = 8;
    private const int ValueMagic = 0x5A4B5641;

    private readonly LuaEnv m_Env;
    private readonly Dictionary<object, int> m_Reverse = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, int> m_Metatables = new();
    private readonly Dictionary<Type, int> m_ValueMetatables = new();
    private int[] m_ValueMetatablesById = new int[16];
    private readonly Stack<int> m_Free = new();
    private object?[] m_Slots = new object?[256];
    private int m_Next = 1;
    private int m_CacheRef;
    private int m_GcFunction = -1;
    private readonly Dictionary<Type, IntPtr> m_ShimTypes = new();
    private readonly ShimValueResult* m_Result;

    public HostObjects(LuaEnv env)
    {
        m_Env = env;
        // The owner thread's: the state runs there only.
        m_Result = CallShim.ResultSlot();
    }

    internal int InstanceMetaBuilderRef { get; set; }

    /// <summary>Objects currently held by Lua.</summary>
    public int Count => m_Reverse.Count;

    public void Push(IntPtr l, object obj)
    {
        LuaApi.lua_checkstack(l, 6);
        bool byReference = !obj.GetType().IsValueType;
        if (m_CacheRef == 0)
        {
            CreateCache(l);
        }

        if (byReference && m_Reverse.TryGetValue(obj, out int existing))
        {
            LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, m_CacheRef);
            if (LuaApi.lua_rawgeti(l, -1, existing) == LuaApi.TypeUserData)
            {
                LuaApi.Remove(l, -2);
                return;
            }

            LuaApi.Pop(l, 2);
        }

        PushMetatable(l, obj.GetType());
        int slot = TakeSlot(obj);
        IntPtr ud = LuaApi.lua_newuserdatauv(l, UserDataSize, 0);
        ((int*)ud)[0] = Magic;
        ((int*)ud)[1] = slot;
        LuaApi.lua_rotate(l, -2, 1);
        LuaApi.lua_setmetatable(l, -2);
        if (byReference)
        {
            m_Reverse[obj] = slot;
            LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, m_CacheRef);
            LuaApi.lua_pushvalue(l, -2);
            LuaApi.lua_rawseti(l, -2, slot);
            LuaApi.Pop(l, 1);
        }
    }

    /// <summary>Pushes a value that travels inline: a userdata holding a header and the value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushValue<T>(IntPtr l, T value)
    {
        int id = InlineValue<T>.Id;
        void* payload = CallShim.NewValue(l, (nuint)(UserDataSize + Unsafe.SizeOf<T>()), ValueHeader(id), ValueMetatable<T>(l));
        Unsafe.WriteUnaligned(payload, value);
    }

    /// <summary>Leaves a single inline result in the shim's slot and answers the count that says so.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int PushResult<T>(IntPtr l, T value)
    {
        int id = InlineValue<T>.Id;
        ShimValueResult* result = m_Result;
        result->Metatable = ValueMetatable<T>(l);
        result->Size = UserDataSize + Unsafe.SizeOf<T>();
        result->Header = ValueHeader(id);
        Unsafe.WriteUnaligned(result->Value, value);
        return ShimValueResult.InSlot;
    }

    // The registry reference of T's value metatable, made the first time.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int ValueMetatable<T>(IntPtr l)
    {
        int id = InlineValue<T>.Id;
        int[] metatables = m_ValueMetatablesById;
        int metatable = (uint)id < (uint)metatables.Length ? metatables[id] : 0;
        return metatable != 0 ? metatable : ValueMetatableRef(l, typeof(T), id);
    }

    /// <summary>
    /// The shim's description of an inline value type whose operators it computes field by field
    /// (kept until the state closes), or zero.
    /// </summary>
    public IntPtr ShimTypeOf(IntPtr l, Type type)
    {
        if (m_ShimTypes.TryGetValue(type, out IntPtr known))
        {
            return known;
        }

        FieldwiseOps ops = FieldwiseValue.OpsOf(type, out int fields);
        int id = ops == FieldwiseOps.None ? -1 : InlineIdOf(type);
        IntPtr shimType = IntPtr.Zero;
        if (id >= 0)
        {
            var t = (ShimValueType*)NativeMemory.Alloc((nuint)sizeof(ShimValueType));
            // Recorded first: the metatable made next asks for it.
            m_ShimTypes[type] = (IntPtr)t;
            *t = new ShimValueType { Header = ValueHeader(id), Size = UserDataSize + fields * sizeof(float), Fields = fields, Ops = (int)ops };
            t->Metatable = ValueMetatableRef(l, type, id);
            shimType = (IntPtr)t;
        }

        m_ShimTypes[type] = shimType;
        return shimType;
    }

    /// <summary>Pushes the value metatable of a type that <see cref="ShimTypeOf"/> described.</summary>
    public static void PushShimMetatable(IntPtr l, IntPtr shimType)
        => LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, ((ShimValueType*)shimType)->Metatable);

    // The id of a type that travels inline, else -1.
    private static int InlineIdOf(Type type)
    {
        Type inline = typeof(InlineValue<>).MakeGenericType(type);
        bool enabled = (bool)inline.GetProperty(nameof(InlineValue<int>.Enabled))!.GetValue(null)!;
        return enabled ? (int)inline.GetProperty(nameof(InlineValue<int>.Id))!.GetValue(null)! : -1;
    }

    /// <summary>The value inside an inline userdata of <typeparamref name="T"/>, in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryGetValue<T>(IntPtr l, int idx, out IntPtr value)
    {
        value = (IntPtr)CallShim.ToValue(l, idx, (nuint)(UserDataSize + Unsafe.SizeOf<T>()), ValueHeader(InlineValue<T>.Id));
        return value != IntPtr.Zero;
    }

    // The first eight bytes of an inline userdata: the marker, then the type's id.
    private static long ValueHeader(int id) => ((long)id << 32) | (uint)ValueMagic;

    public bool TryGet(IntPtr l, int idx, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? obj)
    {
        // Reference objects first, in one call: they are what instance members are called on.
        int held = CallShim.ToSlot(l, idx, Magic);
        object?[] slots = m_Slots;
        if ((uint)held < (uint)slots.Length && (obj = slots[held]) is not null)
        {
            return true;
        }

        obj = null;
        if (LuaApi.lua_type(l, idx) != LuaApi.TypeUserData)
        {
            return false;
        }

        if (LuaApi.lua_rawlen(l, idx) != UserDataSize)
        {
            // An inline value: reflective access works on a boxed copy.
            int* v = (int*)LuaApi.lua_touserdata(l, idx);
            if (LuaApi.lua_rawlen(l, idx) > UserDataSize && v[0] == ValueMagic && InlineValue.IsKnown(v[1]))
            {
                obj = InlineValue.Box(v[1], (IntPtr)((byte*)v + UserDataSize));
                return true;
            }

            return false;
        }

        int* p = (int*)LuaApi.lua_touserdata(l, idx);
        if (p[0] != Magic)
        {
            return false;
        }

        int slot = p[1];
        if ((uint)slot >= (uint)m_Slots.Length)
        {
            return false;
        }

        obj = m_Slots[slot];
        return obj is not null;
    }

    /// <summary>The __gc of host userdata: frees the slot. Never fails.</summary>
    public int Collect(LuaEnv env, IntPtr l)
    {
        if (LuaApi.lua_type(l, 1) != LuaApi.TypeUserData || LuaApi.lua_rawlen(l, 1) != UserDataSize)
        {
            return 0;
        }

        int* p = (int*)LuaApi.lua_touserdata(l, 1);
        int slot = p[1];
        if (p[0] != Magic || (uint)slot >= (uint)m_Slots.Length)
        {
            return 0;
        }

        object? obj = m_Slots[slot];
        m_Slots[slot] = null;
        p[0] = 0;
        if (obj is not null)
        {
            if (m_Reverse.TryGetValue(obj, out int current) && current == slot)
            {
                m_Reverse.Remove(obj);
            }

            m_Free.Push(slot);
        }

        return 0;
    }

    public void Clear()
    {
        foreach (IntPtr shimType in m_ShimTypes.Values)
        {
            NativeMemory.Free((void*)shimType);
        }

        m_ShimTypes.Clear();
        Array.Clear(m_Slots);
        m_Reverse.Clear();
        m_Free.Clear();
    }

    /// <summary>Pushes the gc function (one per environment).</summary>
    public void PushCollector(IntPtr l)
    {
        if (m_GcFunction < 0)
        {
            m_GcFunction = m_Env.RegisterFunction(Collect, "bridge.gc");
        }

        m_Env.PushRegisteredFunction(l, m_GcFunction, HostErrorMode.ReturnMarker);
    }

    private void PushMetatable(IntPtr l, Type type)
    {
        if (m_Metatables.TryGetValue(type, out int reference))
        {
            LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, reference);
            return;
        }

        int top = LuaApi.lua_gettop(l);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, InstanceMetaBuilderRef);
        m_Env.Classes.PushInstanceDescription(l, type);
        if (LuaApi.PCall(l, 1, 1, 0) != LuaApi.Ok)
        {
            string message = LuaValues.ReadString(l, -1) ?? "unknown error";
            LuaApi.lua_settop(l, top);
            throw new InvalidOperationException($"Cannot describe {type.Name} to Lua: {message}");
        }

        LuaApi.lua_pushvalue(l, -1);
        m_Metatables[type] = LuaApi.luaL_ref(l, LuaApi.RegistryIndex);
    }

    // The instance metatable without __gc: an inline value holds no slot, and a finalizer would make
    // Lua's collector queue and call every short-lived vector. Kept by type id, so a push finds it by index.
    private int ValueMetatableRef(IntPtr l, Type type, int id)
    {
        if (m_ValueMetatables.TryGetValue(type, out int reference))
        {
            return reference;
        }

        LuaApi.lua_checkstack(l, 8);
        PushMetatable(l, type);
        int source = LuaApi.lua_gettop(l);
        LuaApi.lua_createtable(l, 0, 8);
        int copy = LuaApi.lua_gettop(l);
        LuaApi.lua_pushnil(l);
        while (LuaApi.lua_next(l, source) != 0)
        {
            if (LuaApi.lua_type(l, -2) == LuaApi.TypeString && LuaValues.ReadString(l, -2) == "__gc")
            {
                LuaApi.Pop(l, 1);
                continue;
            }

            LuaApi.lua_pushvalue(l, -2);
            LuaApi.lua_rotate(l, -2, 1);
            LuaApi.lua_rawset(l, copy);
        }

        reference = LuaApi.luaL_ref(l, LuaApi.RegistryIndex);
        LuaApi.Pop(l, 1);
        m_ValueMetatables[type] = reference;
        if (ShimTypeOf(l, type) is var shimType && shimType != IntPtr.Zero)
        {
            UseFieldwiseOperators(l, reference, shimType);
        }

        if (id >= m_ValueMetatablesById.Length)
        {
            Array.Resize(ref m_ValueMetatablesById, Math.Max(id + 1, m_ValueMetatablesById.Length * 2));
        }

        m_ValueMetatablesById[id] = reference;
        return reference;
    }

    // The shim's operators in place of the generated ones, which they call for what they do not compute.
    private static void UseFieldwiseOperators(IntPtr l, int metatable, IntPtr shimType)
    {
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, metatable);
        int mt = LuaApi.lua_gettop(l);
        Replace("__add", CallShim.ValueAdd);
        Replace("__sub", CallShim.ValueSub);
        Replace("__mul", CallShim.ValueMul);
        Replace("__div", CallShim.ValueDiv);
        Replace("__unm", CallShim.ValueUnm);
        // The bridge's __eq (a Lua function) stays for every other pair.
        LuaValues.PushString(l, "__eq");
        if (LuaApi.lua_rawget(l, mt) == LuaApi.TypeFunction)
        {
            LuaApi.lua_pushlightuserdata(l, shimType);
            LuaApi.lua_pushcclosure(l, CallShim.ValueEq, 2);
            LuaValues.PushString(l, "__eq");
            LuaApi.lua_rotate(l, -2, 1);
            LuaApi.lua_rawset(l, mt);
        }

        LuaApi.lua_settop(l, mt - 1);

        void Replace(string name, IntPtr function)
        {
            LuaValues.PushString(l, name);
            if (LuaApi.lua_rawget(l, mt) != LuaApi.TypeFunction || !PushShimUpvalues(l, -1))
            {
                LuaApi.lua_settop(l, mt);
                return;
            }

            LuaApi.lua_pushlightuserdata(l, shimType);
            LuaApi.lua_pushvalue(l, mt);
            LuaApi.lua_pushcclosure(l, function, 4);
            LuaValues.PushString(l, name);
            LuaApi.lua_rotate(l, -2, 1);
            LuaApi.lua_rawset(l, mt);
            LuaApi.lua_settop(l, mt);
        }
    }

    // Pushes upvalues 1 and 2 (key and error mode) of the host function at idx; false when it has none.
    private static bool PushShimUpvalues(IntPtr l, int idx)
    {
        idx = LuaApi.lua_absindex(l, idx);
        if (LuaApi.lua_getupvalue(l, idx, 1) == null)
        {
            return false;
        }

        if (LuaApi.lua_getupvalue(l, idx, 2) == null)
        {
            LuaApi.Pop(l, 1);
            return false;
        }

        return true;
    }

    private int TakeSlot(object obj)
    {
        int slot;
        if (m_Free.Count > 0)
        {
            slot = m_Free.Pop();
        }
        else
        {
            if (m_Next == m_Slots.Length)
            {
                Array.Resize(ref m_Slots, m_Slots.Length * 2);
            }

            slot = m_Next++;
        }

        m_Slots[slot] = obj;
        return slot;
    }

    private void CreateCache(IntPtr l)
    {
        LuaApi.lua_createtable(l, 0, 0);
        LuaApi.lua_createtable(l, 0, 1);
        LuaValues.PushString(l, "__mode");
        LuaValues.PushString(l, "v");
        LuaApi.lua_rawset(l, -3);
        LuaApi.lua_setmetatable(l, -2);
        m_CacheRef = LuaApi.luaL_ref(l, LuaApi.RegistryIndex);
    }
}
