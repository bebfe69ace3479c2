/*
 * Runs one overload of a host method for each Lua call. Invoke reads self if the method needs one,
 * lets OverloadResolver choose the overload and convert the arguments, and returns the count of
 * pushed results.
 */
using System.Reflection;
using Zeka.Scripting.Marshalling;

namespace Zeka.Scripting.Reflection;

/// <summary>Calls a host method by reflection, choosing among its overloads on every call.</summary>
internal sealed class ReflectiveMethodGroup
{
    private readonly Type m_Type;
    private readonly MethodInfo[] m_Methods;
    private readonly ScriptSignature[] m_Signatures;
    private readonly bool m_IsStatic;
    private readonly string m_Name;

    public ReflectiveMethodGroup(Type type, MethodInfo[] methods, bool isStatic)
    {
        m_Type = type;
        m_Methods = methods;
        m_Signatures = OverloadResolver.SignaturesOf(methods);
        m_IsStatic = isStatic;
        // Needs at least one method; the first one supplies the name for the group.
        m_Name = type.Name + "." + methods[0].Name;
    }

    public int Invoke(LuaEnv env, IntPtr l)
    {
        object? target = null;
        int first = 1;
        if (!m_IsStatic)
        {
            target = LuaValues.ReadSelf(env, l, m_Type);
            // Self is in slot 1, so the script's arguments start one later.
            first = 2;
        }

        MethodInfo method = OverloadResolver.Choose(env, l, first, m_Methods, m_Signatures, m_Name);
        object?[] args = OverloadResolver.ConvertArguments(env, l, first, method);
        // Reflection writes ref and out values back into args, where PushResults finds them. Host
        // exceptions come through unwrapped.
        object? result = method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null);
        return OverloadResolver.PushResults(env, l, method, result, args);
    }
}
