namespace Zeka.Scripting.Bindings;

/// <summary>
/// Marks the one class that declares, for the binding generator, which types scripts call
/// (<c>BoundTypes</c>), which callback and contract types script functions and tables become
/// (<c>CallbackTypes</c>) and which members are never bound (<c>BlackList</c>). Its three static lists
/// are read twice: by the generator at build time, and by <see cref="ScriptBindings"/> at run time,
/// so that reflective access hides the black-listed members too.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ScriptGenConfigAttribute : Attribute
{
}
