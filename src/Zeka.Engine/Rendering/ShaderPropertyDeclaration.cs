using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>A property a shader reads, with the value a material has until it sets its own.</summary>
public readonly record struct ShaderPropertyDeclaration(string Name, MaterialPropertyKind Kind, Vector4 DefaultValue);
