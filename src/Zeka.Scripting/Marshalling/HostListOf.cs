/*
 * Performs the typed reads and writes behind HostList, which has already checked the range and
 * turned Lua's 1-based index into a 0-based one.
 */
namespace Zeka.Scripting.Marshalling;

/// <summary>Element access for lists of <typeparamref name="T"/>: writable through IList&lt;T&gt;, read-only through IReadOnlyList&lt;T&gt;.</summary>
internal sealed class HostListOf<T> : HostList
{
    public HostListOf(Type listType)
        : base(listType)
    {
    }

    protected override int Count(object list) => list is IList<T> writable ? writable.Count : ((IReadOnlyList<T>)list).Count;

    /// <summary>
    /// True without IList, so SetItem throws before the cast in SetAt could fail.
    /// </summary>
    protected override bool IsReadOnly(object list) => list is not IList<T> writable || writable.IsReadOnly;

    protected override int PushAt(LuaEnv env, IntPtr l, object list, int index)
        => LuaValues.Push(env, l, list is IList<T> writable ? writable[index] : ((IReadOnlyList<T>)list)[index]);

    protected override void SetAt(LuaEnv env, IntPtr l, object list, int index, int valueIdx, bool append)
    {
        var writable = (IList<T>)list;
        // Converted before the list is touched, so a failed read changes nothing. With three
        // items, Lua index 4 arrives as 3 with append set.
        T value = LuaValues.Read<T>(env, l, valueIdx);
        if (append)
        {
            writable.Add(value);
        }
        else
        {
            writable[index] = value;
        }
    }
}
