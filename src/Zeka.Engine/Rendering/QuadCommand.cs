using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>A recorded quad: screen corners (y down) bottom-left, top-left, top-right, bottom-right.</summary>
public sealed record QuadCommand(Vector2[] Corners, Texture2D? Texture, Rect Uv, Color Color) : RenderCommand
{
    /// <summary>The screen-space box around the corners.</summary>
    public Rect Bounds
    {
        get
        {
            Vector2 min = Corners[0];
            Vector2 max = Corners[0];
            foreach (Vector2 c in Corners)
            {
                min = Vector2.Min(min, c);
                max = Vector2.Max(max, c);
            }

            return Rect.MinMax(min, max);
        }
    }
}
