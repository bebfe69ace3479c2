namespace Zeka.Scripting.Bindings;

/// <summary>
/// Declares the fixed entries of a host type. Generated bindings call it once per type; a hand-written
/// registration table may too. Members left out stay reachable through reflective access.
/// </summary>
public sealed class ClassBindingBuilder
{
    internal ClassBindingBuilder(Type type)
    {
        Binding = new ClassBinding(type);
    }

    public Type Type => Binding.Type;

    internal ClassBinding Binding { get; }

    public ClassBindingBuilder StaticMethod(string name, LuaHostFunction function)
    {
        Binding.StaticMethods[name] = function;
        return this;
    }

    /// <summary>An instance method: the function gets self first.</summary>
    public ClassBindingBuilder Method(string name, LuaHostFunction function)
    {
        Binding.Methods[name] = function;
        return this;
    }

    /// <summary>A static property or field: the getter takes no argument, the setter the new value.</summary>
    public ClassBindingBuilder StaticProperty(string name, LuaHostFunction? getter, LuaHostFunction? setter = null)
    {
        if (getter is not null)
        {
            Binding.StaticGetters[name] = getter;
        }

        if (setter is not null)
        {
            Binding.StaticSetters[name] = setter;
        }

        return this;
    }

    /// <summary>An instance property or field: the getter takes self, the setter self and the new value.</summary>
    public ClassBindingBuilder Property(string name, LuaHostFunction? getter, LuaHostFunction? setter = null)
    {
        if (getter is not null)
        {
            Binding.Getters[name] = getter;
        }

        if (setter is not null)
        {
            Binding.Setters[name] = setter;
        }

        return this;
    }

    public ClassBindingBuilder Constructor(LuaHostFunction function)
    {
        Binding.Constructor = function;
        return this;
    }
}
