/*
 * Picks a constructor from the Lua arguments, converts them, runs it and pushes the new object,
 * then ref and out values. The signatures are built once, at construction.
 */
using System.Reflection;
using Zeka.Scripting.Native;

namespace Zeka.Scripting.Reflection;

/// <summary>Constructs a host type by reflection; a value type without arguments gets its default value.</summary>
internal sealed class ReflectiveConstructor
{
    private readonly Type m_Type;
    private readonly ConstructorInfo[] m_Constructors;
    /// <summary>
    /// Entry i describes m_Constructors[i], and the choice returns an index into both, so their
    /// order must match.
    /// </summary>
    private readonly Marshalling.ScriptSignature[] m_Signatures;

    public ReflectiveConstructor(Type type, ConstructorInfo[] constructors)
    {
        m_Type = type;
        m_Constructors = constructors;
        m_Signatures = OverloadResolver.SignaturesOf(constructors);
    }

    public int Invoke(LuaEnv env, IntPtr l)
    {
        // Reflection lists no constructor for a struct's implicit default, so an empty stack is
        // handled before the overloads.
        if (m_Type.IsValueType && LuaApi.lua_gettop(l) == 0)
        {
            Marshalling.LuaValues.PushObject(env, l, Activator.CreateInstance(m_Type));
            return 1;
        }

        ConstructorInfo ctor = OverloadResolver.Choose(env, l, 1, m_Constructors, m_Signatures, m_Type.Name);
        object?[] args = OverloadResolver.ConvertArguments(env, l, 1, ctor);
        object result = ctor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);
        return OverloadResolver.PushResults(env, l, ctor, result, args);
    }
}
