namespace Zeka.Engine.Rendering;

/// <summary>The kind of value a named material property holds.</summary>
public enum MaterialPropertyKind
{
    Float,
    Int,
    Vector,
    Color,
    Texture,
}
