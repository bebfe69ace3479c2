using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>One named value of a material: numbers are kept as a vector (a float or int in X), textures apart.</summary>
public readonly record struct MaterialProperty(string Name, MaterialPropertyKind Kind, Vector4 Value, Texture2D? Texture = null)
{
    public float Float => Value.X;

    public int Int => (int)Value.X;

    public Color Color => Color.FromVector4(Value);
}
