using System.Collections.Concurrent;
using System.Reflection;

namespace Zeka.Engine.Platform;

/// <summary>
/// Finds, per component type, the instance method that a native message names: one that takes a
/// single text, or else one that takes nothing (the text is then dropped). Looked up once per type.
/// </summary>
internal static class NativeMessageReceivers
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> s_Cache = new();

    public static MethodInfo? Find(Type type, string methodName) =>
        s_Cache.GetOrAdd((type, methodName), static key => Search(key.Type, key.Name));

    private static MethodInfo? Search(Type type, string name)
    {
        MethodInfo? withoutArgument = null;
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo method in t.GetMethods(Flags))
            {
                if (method.Name != name || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                ParameterInfo[] parameters = method.GetParameters();
                if (parameters.Length == 1 && parameters[0].ParameterType == typeof(string))
                {
                    return method;
                }

                if (parameters.Length == 0)
                {
                    withoutArgument ??= method;
                }
            }
        }

        return withoutArgument;
    }
}
