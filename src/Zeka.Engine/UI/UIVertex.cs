using System.Numerics;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.UI;

/// <summary>One vertex of a graphic's mesh, in the graphic's local space.</summary>
public struct UIVertex
{
    public Vector3 Position;

    public Color32 Color;

    /// <summary>Texture coordinate, v up.</summary>
    public Vector2 Uv0;

    /// <summary>The vertex a mesh step starts from: at the origin, white, texture coordinate (0, 0).</summary>
    public static UIVertex Default => new() { Color = new Color32(255, 255, 255, 255) };
}
