using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>
/// A recorded quad drawn into a render texture: corners in 0..1 of the target (y up), bottom-left,
/// top-left, top-right, bottom-right, each with its texture coordinate (v up), drawn with a shader and the
/// texture and tint its material had when the quad was drawn.
/// </summary>
public sealed record TargetQuadCommand(RenderTexture Target, Vector2[] Corners, Vector2[] Uvs, Color VertexColor, Shader Shader, Texture2D? Texture, Color Tint) : RenderCommand;
