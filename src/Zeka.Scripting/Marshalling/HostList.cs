using System.Collections.Concurrent;
using Zeka.Scripting.Native;

namespace Zeka.Scripting.Marshalling;

/// <summary>
/// Element access for host lists that Lua holds as userdata: <c>list[i]</c>, <c>list[i] = v</c>,
/// <c>#list</c> and iteration. Indices start at 1, as in a Lua sequence; an index outside the list
/// is an error, never a quiet nil. One accessor per list type, chosen by the interfaces it implements.
/// </summary>
internal abstract class HostList
{
    private static readonly ConcurrentDictionary<Type, HostList?> s_ByType = new();

    protected HostList(Type listType)
    {
        Name = TypeNames.Of(listType);
    }

    /// <summary>The list type as scripts read it in messages: <c>List&lt;Int32&gt;</c>.</summary>
    public string Name { get; }

    /// <summary>The accessor of a list type (IList&lt;T&gt; or IReadOnlyList&lt;T&gt;), or null for any other type.</summary>
    public static HostList? For(Type type) => s_ByType.GetOrAdd(type, Create);

    /// <summary>item(list, i) → the element at the 1-based index i.</summary>
    public int Item(LuaEnv env, IntPtr l)
    {
        object list = LuaValues.ReadSelf(env, l, typeof(object));
        int count = Count(list);
        int index = ReadIndex(l, 2, count, count);
        return PushAt(env, l, list, index - 1);
    }

    /// <summary>setitem(list, i, v): replaces element i; i = #list + 1 appends, where the list can grow.</summary>
    public int SetItem(LuaEnv env, IntPtr l)
    {
        object list = LuaValues.ReadSelf(env, l, typeof(object));
        if (IsReadOnly(list))
        {
            throw new InvalidOperationException("the list is read-only");
        }

        int count = Count(list);
        int index = ReadIndex(l, 2, count, count + 1);
        try
        {
            SetAt(env, l, list, index - 1, 3, append: index == count + 1);
        }
        catch (ScriptArgumentException ex)
        {
            throw new InvalidOperationException($"element {index}: {ex.Detail}");
        }
        catch (NotSupportedException)
        {
            throw new InvalidOperationException($"index {index} is past the end and the list cannot grow");
        }

        return 0;
    }

    /// <summary>len(list) → the number of elements.</summary>
    public int Length(LuaEnv env, IntPtr l)
    {
        LuaApi.lua_pushinteger(l, Count(LuaValues.ReadSelf(env, l, typeof(object))));
        return 1;
    }

    /// <summary>inext(list, i) → i + 1 and that element, or nothing after the last: the iterator of ipairs and pairs.</summary>
    public int Next(LuaEnv env, IntPtr l)
    {
        object list = LuaValues.ReadSelf(env, l, typeof(object));
        long next = LuaValues.ReadInteger(l, 2, 0, int.MaxValue - 1, "number") + 1;
        if (next > Count(list))
        {
            return 0;
        }

        LuaApi.lua_pushinteger(l, next);
        PushAt(env, l, list, (int)next - 1);
        return 2;
    }

    protected abstract int Count(object list);

    protected abstract bool IsReadOnly(object list);

    protected abstract int PushAt(LuaEnv env, IntPtr l, object list, int index);

    protected abstract void SetAt(LuaEnv env, IntPtr l, object list, int index, int valueIdx, bool append);

    private unsafe int ReadIndex(IntPtr l, int idx, int count, int max)
    {
        int ok;
        long index = LuaApi.lua_tointegerx(l, idx, &ok);
        if (ok == 0)
        {
            throw new InvalidOperationException($"list index must be an integer, got {LuaValues.ReadString(l, idx)}");
        }

        if (index < 1 || index > max)
        {
            string items = count == 0 ? "it is empty" : count == 1 ? "it has 1 item, index 1" : $"it has {count} items, indices 1 to {count}";
            throw new InvalidOperationException($"index {index} is out of range ({items})");
        }

        return (int)index;
    }

    private static HostList? Create(Type type)
    {
        if (type.IsArray || type == typeof(string))
        {
            return null;
        }

        Type? element = (GenericInterface.ArgumentsOf(type, typeof(IList<>)) ?? GenericInterface.ArgumentsOf(type, typeof(IReadOnlyList<>)))?[0];
        if (element is null)
        {
            return null;
        }

        return (HostList)Activator.CreateInstance(typeof(HostListOf<>).MakeGenericType(element), type)!;
    }
}
