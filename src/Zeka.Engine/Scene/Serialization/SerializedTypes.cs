
namespace Zeka.Engine.Scene.Serialization;

/// <summary>Which values scene files and clones treat as nested data rather than as shared references.</summary>
internal static class SerializedTypes
{
    /// <summary>
    /// A game's own <see cref="SerializableAttribute"/> class or struct (not the runtime's own types,
    /// which carry the flag too, and not engine objects or delegates).
    /// </summary>
    public static bool IsPlainSerializable(Type type)
    {
        if (!type.IsDefined(typeof(SerializableAttribute), false) || type.IsPrimitive || type.IsEnum || type.IsArray
            || type.IsAbstract || type.IsGenericTypeDefinition)
        {
            return false;
        }

        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type))
        {
            return false;
        }

        return type.Assembly != typeof(object).Assembly && !type.Assembly.GetName().Name!.StartsWith("System.", StringComparison.Ordinal);
    }

    /// <summary>True for <c>List&lt;T&gt;</c>, with its element type.</summary>
    public static bool IsList(Type type, out Type elementType)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            elementType = type.GetGenericArguments()[0];
            return true;
        }

        elementType = typeof(object);
        return false;
    }
}
