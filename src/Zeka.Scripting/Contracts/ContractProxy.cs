using System.Reflection;
using Zeka.Scripting.Marshalling;

namespace Zeka.Scripting;

/// <summary>
/// Implements any contract interface over a script table: methods call the table's function of the
/// same name with the table as self; property accessors read and write the field of that name.
/// </summary>
public class ContractProxy : DispatchProxy
{
    /// <summary>The bound table; set once when the proxy is made.</summary>
    public ScriptTable Table { get; internal set; } = null!;

    internal static bool CanProxy(Type type)
        => type.IsInterface && (type.IsPublic || type.IsNestedPublic) && !type.GetMethods().Any(m => m.IsGenericMethodDefinition);

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(targetMethod);
        args ??= [];
        string name = targetMethod.Name;
        if (targetMethod.IsSpecialName && name.StartsWith("get_", StringComparison.Ordinal) && args.Length == 0)
        {
            return ScriptValueConverter.ChangeType(Table.Get<object>(name[4..]), targetMethod.ReturnType);
        }

        if (targetMethod.IsSpecialName && name.StartsWith("set_", StringComparison.Ordinal) && args.Length == 1)
        {
            Table.Set(name[4..], args[0]);
            return null;
        }

        object?[] results = Table.InvokeMethod(name, args);
        if (targetMethod.ReturnType == typeof(void))
        {
            return null;
        }

        return ScriptValueConverter.ChangeType(results.Length > 0 ? results[0] : null, targetMethod.ReturnType);
    }
}
