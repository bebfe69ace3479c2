using System.Reflection;

namespace Zeka.Scripting.Bindings;

/// <summary>
/// Names one member of a host, engine or class-library type: the declaring type's full name (a generic
/// type by its definition, <c>System.Action`1</c>), the member's name (<c>.ctor</c> for a constructor) and,
/// for one overload only, its parameter types' full names. Without parameter types every overload matches.
/// </summary>
public sealed class ScriptMemberRef
{
    public ScriptMemberRef(string typeName, string memberName, params string[] parameterTypes)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentException.ThrowIfNullOrEmpty(memberName);
        TypeName = typeName;
        MemberName = memberName;
        ParameterTypes = parameterTypes ?? [];
    }

    public string TypeName { get; }

    public string MemberName { get; }

    public IReadOnlyList<string> ParameterTypes { get; }

    /// <summary>The name a type goes by here: namespace, enclosing types and the type joined by dots, generics by their definition.</summary>
    public static string NameOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            type = type.GetGenericTypeDefinition();
        }

        return (type.FullName ?? type.Name).Replace('+', '.');
    }

    public bool Matches(MemberInfo member)
    {
        ArgumentNullException.ThrowIfNull(member);
        if (member.DeclaringType is null || member.Name != MemberName || NameOf(member.DeclaringType) != TypeName)
        {
            return false;
        }

        if (ParameterTypes.Count == 0 || member is not MethodBase method)
        {
            return true;
        }

        ParameterInfo[] parameters = method.GetParameters();
        if (parameters.Length != ParameterTypes.Count)
        {
            return false;
        }

        for (int i = 0; i < parameters.Length; i++)
        {
            Type t = parameters[i].ParameterType;
            string name = t.IsByRef ? NameOf(t.GetElementType()!) : NameOf(t);
            if (name != ParameterTypes[i])
            {
                return false;
            }
        }

        return true;
    }

    public override string ToString()
        => ParameterTypes.Count == 0 ? $"{TypeName}.{MemberName}" : $"{TypeName}.{MemberName}({string.Join(", ", ParameterTypes)})";
}
