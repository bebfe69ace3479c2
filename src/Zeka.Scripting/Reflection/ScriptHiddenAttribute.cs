namespace Zeka.Scripting;

/// <summary>Keeps a public member or type out of scripts' reach, in generated and reflective access alike.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Constructor | AttributeTargets.Interface | AttributeTargets.Enum)]
public sealed class ScriptHiddenAttribute : Attribute
{
}
