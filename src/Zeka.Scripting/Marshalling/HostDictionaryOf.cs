/*
 * Supplies the typed half of HostDictionary.Entries: Count presizes the Lua table, then
 * PushEntries fills it, both trying IDictionary before IReadOnlyDictionary.
 */
using Zeka.Scripting.Native;

namespace Zeka.Scripting.Marshalling;

/// <summary>The entries of dictionaries of <typeparamref name="TKey"/> to <typeparamref name="TValue"/>.</summary>
internal sealed class HostDictionaryOf<TKey, TValue> : HostDictionary
{
    protected override int Count(object dictionary) => dictionary is IDictionary<TKey, TValue> d ? d.Count : ((IReadOnlyDictionary<TKey, TValue>)dictionary).Count;

    protected override void PushEntries(LuaEnv env, IntPtr l, object dictionary, int table)
    {
        IEnumerable<KeyValuePair<TKey, TValue>> entries = dictionary as IDictionary<TKey, TValue> ?? (IEnumerable<KeyValuePair<TKey, TValue>>)dictionary;
        long i = 0;
        foreach (KeyValuePair<TKey, TValue> entry in entries)
        {
            // Each rawseti pops the value just pushed, and table is an absolute index, so the
            // stack stays level; {a=1, b=2} is stored as a, 1, b, 2 at indices 1 to 4.
            LuaValues.Push(env, l, entry.Key);
            LuaApi.lua_rawseti(l, table, ++i);
            LuaValues.Push(env, l, entry.Value);
            LuaApi.lua_rawseti(l, table, ++i);
        }
    }
}
