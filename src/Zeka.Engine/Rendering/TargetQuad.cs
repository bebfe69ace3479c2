using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>
/// A quad drawn into a render texture: four corners in 0..1 of the target (y up), in the order given
/// around the quad, each with its texture coordinate (v up), drawn with a shader and the texture and
/// tint its material had when the quad was drawn. A value, so that recording one allocates nothing.
/// </summary>
public readonly record struct TargetQuad(
    RenderTexture Target,
    Vector2 Corner0,
    Vector2 Corner1,
    Vector2 Corner2,
    Vector2 Corner3,
    Vector2 Uv0,
    Vector2 Uv1,
    Vector2 Uv2,
    Vector2 Uv3,
    Color VertexColor,
    Shader Shader,
    Texture2D? Texture,
    Color Tint)
{
    public Vector2 Corner(int index) => index switch
    {
        0 => Corner0,
        1 => Corner1,
        2 => Corner2,
        3 => Corner3,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public Vector2 Uv(int index) => index switch
    {
        0 => Uv0,
        1 => Uv1,
        2 => Uv2,
        3 => Uv3,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };
}
