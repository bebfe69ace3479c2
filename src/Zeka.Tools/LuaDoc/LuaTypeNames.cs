/*
 * Maps a .NET type to the type name written in annotations, using the names of the bound classes
 * given at construction. Of tests the special cases in a fixed order, calls itself for nullable
 * and array elements, and ends with any for whatever it does not recognise.
 */
using Zeka.Scripting;

namespace Zeka.Tools.LuaDoc;

/// <summary>The annotation type of a host type as it reaches Lua (see the value table of docs/scripting.md).</summary>
internal sealed class LuaTypeNames
{
    private readonly IReadOnlyDictionary<Type, string> m_Bound;

    public LuaTypeNames(IReadOnlyDictionary<Type, string> bound)
    {
        m_Bound = bound;
    }

    public string Of(Type type)
    {
        if (type.IsByRef)
        {
            type = type.GetElementType()!;
        }

        if (Nullable.GetUnderlyingType(type) is Type inner)
        {
            return Of(inner) + "?";
        }

        // A callback is a script function and the root object any value, bound or not.
        if (typeof(Delegate).IsAssignableFrom(type) || type == typeof(ScriptFunction))
        {
            return "function";
        }

        if (type == typeof(object))
        {
            return "any";
        }

        // Comes before the enum test, so a bound enum keeps its class name and only an unbound one
        // becomes integer.
        if (m_Bound.TryGetValue(type, out string? name))
        {
            return name;
        }

        if (type.IsEnum)
        {
            return "integer";
        }

        // Must precede the general array case, which would give integer[].
        if (type == typeof(byte[]))
        {
            return "string";
        }

        if (type.IsArray)
        {
            string element = Of(type.GetElementType()!);
            // An array of int? would read integer?[], so nullable elements are widened to any[].
            return element.EndsWith('?') ? "any[]" : element + "[]";
        }

        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => "boolean",
            TypeCode.String => "string",
            TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32
                or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64 => "integer",
            TypeCode.Single or TypeCode.Double or TypeCode.Decimal => "number",
            _ => type == typeof(ScriptTable) ? "table" : "any",
        };
    }
}
