/*
 * Tries conversions from the cheapest to the most general: null, a value that already fits, enums,
 * tables bound to interfaces, functions made into delegates, then IConvertible. The first branch
 * that matches decides, and a value that matches none raises InvalidCastException.
 */
using System.Globalization;

namespace Zeka.Scripting.Marshalling;

/// <summary>Converts natural host values read from Lua (long, double, string, references) to a wanted type.</summary>
internal static class ScriptValueConverter
{
    public static object? ChangeType(object? value, Type type)
    {
        if (value is null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
            {
                return Activator.CreateInstance(type);
            }

            return null;
        }

        if (type.IsInstanceOfType(value))
        {
            return value;
        }

        Type target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsEnum)
        {
            // Names are matched case-sensitively and an unknown one throws; numbers need not be
            // defined members of the enum.
            return value is string name ? Enum.Parse(target, name) : Enum.ToObject(target, Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }

        if (value is ScriptTable table && target.IsInterface && ScriptContracts.CanBind(target))
        {
            return ScriptContracts.Bind(target, table);
        }

        if (value is ScriptFunction function && typeof(Delegate).IsAssignableFrom(target))
        {
            return ScriptDelegates.Create(target, function);
        }

        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
        {
            // Fractions round to the nearest integer, ties to even (2.5 becomes 2, 3.5 becomes 4),
            // and out-of-range numbers throw OverflowException.
            return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }

        throw new InvalidCastException($"A script value of type {value.GetType().Name} cannot become {type.Name}.");
    }
}
