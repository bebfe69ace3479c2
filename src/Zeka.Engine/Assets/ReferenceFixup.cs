namespace Zeka.Engine.Assets;

/// <summary>
/// A <c>{"ref": "path"}</c> value waiting for the whole tree to exist; <see cref="Assign"/> stores what it finds.
/// Without a <see cref="Path"/> it only stores a struct again once the references inside it are in.
/// </summary>
internal sealed record ReferenceFixup(string ObjectPath, string Where, string? Path, Type TargetType, Action<object?> Assign);
