using System.Collections.Concurrent;
using Zeka.Scripting.Native;

namespace Zeka.Scripting.Marshalling;

/// <summary>
/// <c>pairs</c> for host dictionaries that Lua holds as userdata: the entries as they were when the
/// loop began, so the loop may change the dictionary. Lookups stay the dictionary's own methods.
/// </summary>
internal abstract class HostDictionary
{
    private static readonly ConcurrentDictionary<Type, HostDictionary?> s_ByType = new();

    /// <summary>The accessor of a dictionary type (IDictionary&lt;K,V&gt; or IReadOnlyDictionary&lt;K,V&gt;), or null.</summary>
    public static HostDictionary? For(Type type) => s_ByType.GetOrAdd(type, Create);

    /// <summary>entries(dictionary) → a sequence table of keys and values: k1, v1, k2, v2, ...</summary>
    public int Entries(LuaEnv env, IntPtr l)
    {
        object dictionary = LuaValues.ReadSelf(env, l, typeof(object));
        LuaApi.lua_checkstack(l, 4);
        LuaApi.lua_createtable(l, 2 * Count(dictionary), 0);
        int table = LuaApi.lua_gettop(l);
        PushEntries(env, l, dictionary, table);
        return 1;
    }

    protected abstract int Count(object dictionary);

    /// <summary>Stores the entries into the table at <paramref name="table"/>, from index 1.</summary>
    protected abstract void PushEntries(LuaEnv env, IntPtr l, object dictionary, int table);

    private static HostDictionary? Create(Type type)
    {
        foreach (Type definition in new[] { typeof(IDictionary<,>), typeof(IReadOnlyDictionary<,>) })
        {
            if (GenericInterface.ArgumentsOf(type, definition) is { } args)
            {
                return (HostDictionary)Activator.CreateInstance(typeof(HostDictionaryOf<,>).MakeGenericType(args))!;
            }
        }

        return null;
    }
}
