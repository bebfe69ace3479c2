using System.Runtime.CompilerServices;
using Zeka.Scripting.Native;

namespace Zeka.Scripting.Marshalling;

/// <summary>
/// The Lua strings of host strings that bindings push again and again (a name, a label's text): a
/// host string seen twice keeps its Lua string in the registry, and pushing the same string object
/// again is one registry read instead of an encoding and a hash. Small and fixed: a slot holds the
/// last string that fell into it.
/// </summary>
internal sealed class StringCache
{
    private const int Size = 256;

    // Longer texts are rarely pushed unchanged, and the slots keep both copies alive.
    private const int MaxLength = 256;

    private readonly string?[] m_Strings = new string?[Size];
    private readonly bool[] m_Kept = new bool[Size];
    private int[]? m_Refs;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push(IntPtr l, string value)
    {
        int slot = RuntimeHelpers.GetHashCode(value) & (Size - 1);
        if (ReferenceEquals(m_Strings[slot], value) && m_Kept[slot])
        {
            LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, m_Refs![slot]);
            return;
        }

        PushAndRemember(l, value, slot);
    }

    private void PushAndRemember(IntPtr l, string value, int slot)
    {
        LuaValues.PushString(l, value);
        if (value.Length > MaxLength)
        {
            return;
        }

        if (!ReferenceEquals(m_Strings[slot], value))
        {
            // Seen once: remember it, keep its Lua string only if it comes again.
            m_Strings[slot] = value;
            m_Kept[slot] = false;
            return;
        }

        int[] refs = m_Refs ??= CreateRefs(l);
        LuaApi.lua_pushvalue(l, -1);
        LuaApi.lua_rawseti(l, LuaApi.RegistryIndex, refs[slot]);
        m_Kept[slot] = true;
    }

    private static int[] CreateRefs(IntPtr l)
    {
        var refs = new int[Size];
        for (int i = 0; i < Size; i++)
        {
            LuaApi.lua_pushboolean(l, 0);
            refs[i] = LuaApi.luaL_ref(l, LuaApi.RegistryIndex);
        }

        return refs;
    }
}
