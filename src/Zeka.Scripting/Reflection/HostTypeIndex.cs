/*
 * Indexes host types by full name, unique simple name and alias, and records the namespaces around
 * them. AddAssembly feeds exported types to AddType, which fills the maps that Find and
 * IsNamespace read; both fall back on the types with generated bindings. Name comparison is
 * ordinal, so case matters.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Zeka.Scripting.Bindings;

namespace Zeka.Scripting.Reflection;

/// <summary>Finds host types by the names scripts use: a simple name directly under the root, or a full dotted name.</summary>
internal sealed class HostTypeIndex
{
    private readonly Dictionary<string, Type> m_ByFullName = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value marks a simple name shared by several types.
    /// </summary>
    private readonly Dictionary<string, Type?> m_BySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> m_Aliases = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Namespaces = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> m_Assemblies = new();

    public void AddAssembly(Assembly assembly)
    {
        // A repeated assembly is skipped before its types are enumerated again.
        if (!m_Assemblies.Add(assembly))
        {
            return;
        }

        foreach (Type type in assembly.GetExportedTypes())
        {
            AddType(type);
        }
    }

    public void AddType(Type type, string? alias = null)
    {
        if (alias is not null)
        {
            // Recorded before the visibility check, so an alias can lead to a type that is
            // otherwise left out.
            m_Aliases[alias] = type;
        }

        if (!IsScriptVisible(type))
        {
            return;
        }

        string fullName = FullName(type);
        m_ByFullName[fullName] = type;
        string simple = type.Name;
        // Once a name is ambiguous it stays so: the stored null differs from any type added later.
        // Adding the same type twice does no harm.
        if (m_BySimpleName.TryGetValue(simple, out Type? existing) && existing != type)
        {
            m_BySimpleName[simple] = null;
        }
        else
        {
            m_BySimpleName[simple] = type;
        }

        string ns = fullName;
        // For A.B.C this records A.B and then A. Meeting a known prefix ends the walk, since its
        // own parents were recorded with it.
        for (int dot = ns.LastIndexOf('.'); dot > 0; dot = ns.LastIndexOf('.'))
        {
            ns = ns[..dot];
            if (!m_Namespaces.Add(ns))
            {
                break;
            }
        }
    }

    /// <summary>The type named <paramref name="name"/>; at the root a simple name or an alias also counts.</summary>
    public Type? Find(string name, bool atRoot)
    {
        if (atRoot)
        {
            if (m_Aliases.TryGetValue(name, out Type? alias))
            {
                return alias;
            }

            // An ambiguous name is not answered here but falls through to the lookups below.
            if (m_BySimpleName.TryGetValue(name, out Type? simple) && simple is not null)
            {
                return simple;
            }
        }

        if (m_ByFullName.TryGetValue(name, out Type? full))
        {
            return full;
        }

        // Types with generated bindings are reachable even when their assembly was not added.
        foreach (Type bound in ScriptBindings.BoundTypes)
        {
            if (FullName(bound) == name || (atRoot && bound.Name == name))
            {
                // Indexes the type, if it is visible to scripts, so the next lookup can skip this
                // scan.
                AddType(bound);
                return bound;
            }
        }

        return null;
    }

    public bool IsNamespace(string name)
    {
        if (m_Namespaces.Contains(name))
        {
            return true;
        }

        // The trailing dot keeps Game from matching a type in GameTools.
        string prefix = name + ".";
        return ScriptBindings.BoundTypes.Any(t => FullName(t).StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Nested types are written with a dot, as scripts write them: A.Outer+Inner becomes
    /// A.Outer.Inner.
    /// </summary>
    internal static string FullName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    internal static bool IsScriptVisible(Type type)
        => !type.IsGenericTypeDefinition
           && !type.IsDefined(typeof(CompilerGeneratedAttribute), false)
           && !type.IsDefined(typeof(ScriptHiddenAttribute), false);
}
