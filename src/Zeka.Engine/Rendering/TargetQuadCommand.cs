using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>A recorded quad drawn into a render texture (see <see cref="TargetQuad"/>).</summary>
public sealed record TargetQuadCommand(TargetQuad Quad) : RenderCommand
{
    public RenderTexture Target => Quad.Target;

    public Vector2[] Corners => [Quad.Corner0, Quad.Corner1, Quad.Corner2, Quad.Corner3];

    public Vector2[] Uvs => [Quad.Uv0, Quad.Uv1, Quad.Uv2, Quad.Uv3];

    public Shader Shader => Quad.Shader;

    public Texture2D? Texture => Quad.Texture;

    public Color Tint => Quad.Tint;
}
