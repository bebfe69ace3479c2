namespace Zeka.Engine.Scene;

/// <summary>
/// Makes a non-public field part of the serialized state of a component or of a
/// <see cref="SerializableAttribute"/> class: scene files can set it, and clones copy it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
