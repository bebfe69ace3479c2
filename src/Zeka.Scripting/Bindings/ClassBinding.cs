/*
 * Holds a type's script-callable functions in case-sensitive name tables, which
 * ClassBindingBuilder fills when ScriptBindings.Find first runs the type's declaration; the result
 * is cached until that type is registered again.
 */
namespace Zeka.Scripting.Bindings;

/// <summary>The fixed entries of one host type: what its generated binding or registration table declared.</summary>
public sealed class ClassBinding
{
    internal ClassBinding(Type type)
    {
        Type = type;
    }

    public Type Type { get; }

    public Dictionary<string, LuaHostFunction> StaticMethods { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, LuaHostFunction> Methods { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Getters and setters are stored apart, so a property declared with only a getter has no entry
    /// in the setter table.
    /// </summary>
    public Dictionary<string, LuaHostFunction> StaticGetters { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, LuaHostFunction> StaticSetters { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, LuaHostFunction> Getters { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, LuaHostFunction> Setters { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Null until the declaration supplies one; a later call replaces it.
    /// </summary>
    public LuaHostFunction? Constructor { get; internal set; }
}
