namespace Zeka.Engine.Scene;

/// <summary>
/// Leaves a public property or field out of the serialized state: scene files cannot set it and
/// clones do not copy it. Meant for views computed from other members (a world position, Euler angles).
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class NotSerializedAttribute : Attribute
{
}
