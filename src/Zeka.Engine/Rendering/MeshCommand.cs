using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>A recorded triangle mesh: screen positions (y down), texture coordinates (v up), colours, three indices per triangle.</summary>
public sealed record MeshCommand(Vector2[] Positions, Vector2[] Uvs, Color[] Colors, int[] Triangles, Texture2D? Texture) : RenderCommand;
