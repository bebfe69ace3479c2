using System.Reflection;
using Zeka.Scripting.Marshalling;

namespace Zeka.Scripting.Reflection;

/// <summary>
/// An instance property of a class reached by reflection, read and written through delegates of its
/// own types: its value crosses as generated entries pass it, with no box on the way (a vector
/// travels inline), and the conversions and errors are theirs, which reflective access shares.
/// </summary>
internal sealed class TypedProperty<TTarget, TValue> where TTarget : class
{
    private readonly Func<TTarget, TValue>? m_Get;
    private readonly Action<TTarget, TValue>? m_Set;

    public TypedProperty(PropertyInfo property)
    {
        m_Get = property.GetMethod is { IsPublic: true } getter ? getter.CreateDelegate<Func<TTarget, TValue>>() : null;
        m_Set = property.SetMethod is { IsPublic: true } setter ? setter.CreateDelegate<Action<TTarget, TValue>>() : null;
    }

    public int Get(LuaEnv env, IntPtr l) => LuaValues.Push(env, l, m_Get!(LuaValues.ReadSelf<TTarget>(env, l)));

    public int Set(LuaEnv env, IntPtr l)
    {
        TTarget self = LuaValues.ReadSelf<TTarget>(env, l);
        m_Set!(self, LuaValues.Read<TValue>(env, l, 2));
        return 0;
    }
}
