using System.Collections.Concurrent;

namespace Zeka.Scripting.Bindings;

/// <summary>
/// The process-wide list of host types with fixed (generated) bindings. Generated code registers each
/// type from a module initializer; every environment then finds the type by name under the root.
/// </summary>
public static class ScriptBindings
{
    private static readonly ConcurrentDictionary<Type, Action<ClassBindingBuilder>> s_Declarations = new();
    private static readonly ConcurrentDictionary<Type, ClassBinding> s_Built = new();

    public static void Register(Type type, Action<ClassBindingBuilder> declare)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(declare);
        s_Declarations[type] = declare;
        s_Built.TryRemove(type, out _);
    }

    public static bool IsBound(Type type) => s_Declarations.ContainsKey(type);

    public static IEnumerable<Type> BoundTypes => s_Declarations.Keys;

    public static ClassBinding? Find(Type type)
    {
        if (!s_Declarations.TryGetValue(type, out Action<ClassBindingBuilder>? declare))
        {
            return null;
        }

        return s_Built.GetOrAdd(type, t =>
        {
            var builder = new ClassBindingBuilder(t);
            declare(builder);
            return builder.Binding;
        });
    }
}
