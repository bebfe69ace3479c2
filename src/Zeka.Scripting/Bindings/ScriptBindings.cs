using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zeka.Scripting.Bindings;

/// <summary>
/// The process-wide list of host types with fixed (generated) bindings. Generated code registers each
/// type from a module initializer; every environment then finds the type by name under the root.
/// </summary>
/// <remarks>
/// A module initializer runs only once code of its assembly runs, not when a type of it is merely
/// named, so every question here first runs the initializer of the assembly asked about, and the
/// list of all bound types first runs those of every loaded assembly that uses this one. Whatever
/// ran before, any caller sees every binding.
/// </remarks>
public static class ScriptBindings
{
    private static readonly ConcurrentDictionary<Type, Action<ClassBindingBuilder>> s_Declarations = new();
    private static readonly ConcurrentDictionary<Type, ClassBinding> s_Built = new();
    private static readonly ConcurrentDictionary<Assembly, bool> s_Initialized = new();
    private static readonly string s_OwnName = typeof(ScriptBindings).Assembly.GetName().Name!;
    private static int s_SweptAssemblyCount;
    private static int s_Version;

    /// <summary>Changes whenever a type is registered.</summary>
    internal static int Version => Volatile.Read(ref s_Version);

    public static void Register(Type type, Action<ClassBindingBuilder> declare)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(declare);
        s_Declarations[type] = declare;
        s_Built.TryRemove(type, out _);
        Interlocked.Increment(ref s_Version);
    }

    public static bool IsBound(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        EnsureRegistered(type.Assembly);
        return s_Declarations.ContainsKey(type);
    }

    public static IEnumerable<Type> BoundTypes
    {
        get
        {
            EnsureLoadedAssembliesRegistered();
            return s_Declarations.Keys;
        }
    }

    public static ClassBinding? Find(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        EnsureRegistered(type.Assembly);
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

    /// <summary>Runs the module initializer of <paramref name="assembly"/>, which registers its generated bindings; once per assembly.</summary>
    public static void EnsureRegistered(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (s_Initialized.TryAdd(assembly, true) && !assembly.IsDynamic)
        {
            RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        }
    }

    // Only assemblies that reference this one can hold generated bindings; a sweep runs again only once more assemblies are loaded.
    private static void EnsureLoadedAssembliesRegistered()
    {
        Assembly[] loaded = AppDomain.CurrentDomain.GetAssemblies();
        if (loaded.Length == Volatile.Read(ref s_SweptAssemblyCount))
        {
            return;
        }

        foreach (Assembly assembly in loaded)
        {
            if (!s_Initialized.ContainsKey(assembly) && !assembly.IsDynamic
                && assembly.GetReferencedAssemblies().Any(r => r.Name == s_OwnName))
            {
                EnsureRegistered(assembly);
            }
        }

        Volatile.Write(ref s_SweptAssemblyCount, loaded.Length);
    }
}
