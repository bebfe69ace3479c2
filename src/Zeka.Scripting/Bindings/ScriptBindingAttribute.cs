namespace Zeka.Scripting.Bindings;

/// <summary>
/// Asks the binding generator for fixed, fast script entries of <see cref="Type"/>'s public members.
/// One line per class: <c>[assembly: ScriptBinding(typeof(CUtility))]</c>. Members the generator cannot
/// bind (pointers, spans, generic methods) stay reachable through reflective access.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ScriptBindingAttribute : Attribute
{
    public ScriptBindingAttribute(Type type)
    {
        Type = type;
    }

    public Type Type { get; }
}
