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
    private static readonly object s_ConfigLock = new();
    private static int s_SweptAssemblyCount;
    private static int s_Version;
    private static Type[] s_CallbackTypes = [];
    private static ScriptMemberRef[] s_BlackList = [];
    private static Dictionary<(string Type, string Member), ScriptMemberRef[]> s_BlackListIndex = new();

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

    /// <summary>
    /// Takes the lists of the class marked <see cref="ScriptGenConfigAttribute"/>; its generated
    /// registration calls this. Every listed type must also have been registered as bound.
    /// </summary>
    public static void DeclareConfig(IEnumerable<Type> boundTypes, IEnumerable<Type> callbackTypes, IEnumerable<ScriptMemberRef> blackList)
    {
        ArgumentNullException.ThrowIfNull(boundTypes);
        ArgumentNullException.ThrowIfNull(callbackTypes);
        ArgumentNullException.ThrowIfNull(blackList);
        Type[] missing = boundTypes.Where(t => !s_Declarations.ContainsKey(t)).ToArray();
        if (missing.Length > 0)
        {
            throw new InvalidOperationException("Declared for binding but not generated: " + string.Join(", ", missing.Select(t => t.FullName)));
        }

        ScriptMemberRef[] list = blackList.ToArray();
        var index = list.GroupBy(e => (e.TypeName, e.MemberName)).ToDictionary(g => g.Key, g => g.ToArray());
        lock (s_ConfigLock)
        {
            s_CallbackTypes = callbackTypes.ToArray();
            s_BlackList = list;
            s_BlackListIndex = index;
        }

        Interlocked.Increment(ref s_Version);
    }

    /// <summary>The host callback and contract types that script functions and tables may become.</summary>
    public static IReadOnlyList<Type> CallbackTypes
    {
        get
        {
            EnsureLoadedAssembliesRegistered();
            return s_CallbackTypes;
        }
    }

    /// <summary>The members that are never bound, on the generated path or the reflective one.</summary>
    public static IReadOnlyList<ScriptMemberRef> BlackList
    {
        get
        {
            EnsureLoadedAssembliesRegistered();
            return s_BlackList;
        }
    }

    public static bool IsBlackListed(System.Reflection.MemberInfo member)
    {
        ArgumentNullException.ThrowIfNull(member);
        if (member.DeclaringType is null)
        {
            return false;
        }

        EnsureLoadedAssembliesRegistered();
        return s_BlackListIndex.TryGetValue((ScriptMemberRef.NameOf(member.DeclaringType), member.Name), out ScriptMemberRef[]? entries)
               && entries.Any(e => e.Matches(member));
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
