using System.Collections.Concurrent;
using System.Reflection;

namespace Zeka.Engine.Scene.Serialization;

/// <summary>
/// The serialized members of a type: public settable instance properties, public non-read-only fields and
/// fields marked <see cref="SerializeFieldAttribute"/>, minus those marked <see cref="NotSerializedAttribute"/> or
/// <see cref="NonSerializedAttribute"/>. Ordered base class first, then in declaration order, so that a
/// clone sets the underlying state before the members derived from it.
/// </summary>
internal static class SerializedMembers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, SerializedMember[]> s_Cache = new();

    public static IReadOnlyList<SerializedMember> Of(Type type) => s_Cache.GetOrAdd(type, Inspect);

    /// <summary>The member of this name: an exact match first, otherwise one that differs only in case.</summary>
    public static SerializedMember? Find(Type type, string name)
    {
        IReadOnlyList<SerializedMember> members = Of(type);
        foreach (SerializedMember m in members)
        {
            if (string.Equals(m.Name, name, StringComparison.Ordinal))
            {
                return m;
            }
        }

        foreach (SerializedMember m in members)
        {
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return m;
            }
        }

        return null;
    }

    private static SerializedMember[] Inspect(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var result = new List<SerializedMember>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (Type t in chain)
        {
            foreach (PropertyInfo p in t.GetProperties(Declared))
            {
                if (IsSerialized(p))
                {
                    AddOrReplace(result, names, new SerializedMember(p));
                }
                else if (p.IsDefined(typeof(NotSerializedAttribute), false) && names.Remove(p.Name))
                {
                    // An override may opt out of what its base serializes.
                    result.RemoveAll(m => m.Name == p.Name);
                }
            }

            foreach (FieldInfo f in t.GetFields(Declared))
            {
                if (IsSerialized(f))
                {
                    AddOrReplace(result, names, new SerializedMember(f, NameOf(f)));
                }
            }
        }

        return result.ToArray();
    }

    // An override declared lower in the chain replaces the base declaration but keeps its place.
    private static void AddOrReplace(List<SerializedMember> result, HashSet<string> names, SerializedMember member)
    {
        if (names.Add(member.Name))
        {
            result.Add(member);
            return;
        }

        int index = result.FindIndex(m => m.Name == member.Name);
        result[index] = member;
    }

    private static bool IsSerialized(PropertyInfo p)
    {
        if (p.GetIndexParameters().Length != 0 || p.IsDefined(typeof(NotSerializedAttribute), true))
        {
            return false;
        }

        MethodInfo? getter = p.GetGetMethod(nonPublic: false);
        MethodInfo? setter = p.GetSetMethod(nonPublic: false);
        return getter is not null && setter is not null && !getter.IsStatic;
    }

    private static bool IsSerialized(FieldInfo f)
    {
        if (f.IsStatic || f.IsLiteral || f.IsInitOnly || f.IsDefined(typeof(NotSerializedAttribute), true) || f.IsDefined(typeof(NonSerializedAttribute), false))
        {
            return false;
        }

        return f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), true);
    }

    // "[field: SerializeField]" on an auto-property serializes its backing field under the property's name.
    private static string NameOf(FieldInfo f)
    {
        const string Suffix = ">k__BackingField";
        if (f.Name.StartsWith('<') && f.Name.EndsWith(Suffix, StringComparison.Ordinal))
        {
            return f.Name[1..^Suffix.Length];
        }

        return f.Name;
    }
}
