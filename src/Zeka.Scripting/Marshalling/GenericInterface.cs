namespace Zeka.Scripting.Marshalling;

/// <summary>Finds which constructed form of a generic interface a host type implements.</summary>
internal static class GenericInterface
{
    /// <summary>
    /// The type arguments of the one interface of <paramref name="definition"/> (such as IList&lt;&gt;)
    /// that <paramref name="type"/> is or implements; null when it has none, or several to choose from.
    /// </summary>
    public static Type[]? ArgumentsOf(Type type, Type definition)
    {
        Type? found = null;
        IEnumerable<Type> candidates = type.IsInterface ? type.GetInterfaces().Append(type) : type.GetInterfaces();
        foreach (Type candidate in candidates)
        {
            if (candidate.IsGenericType && candidate.GetGenericTypeDefinition() == definition)
            {
                if (found is not null)
                {
                    return null;
                }

                found = candidate;
            }
        }

        return found?.GetGenericArguments();
    }
}
