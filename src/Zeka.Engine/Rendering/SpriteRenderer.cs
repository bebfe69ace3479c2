using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>Draws a sprite in the world, its size the sprite's pixel size over its pixels per unit, around its pivot.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The corners in the object's space: bottom-left, top-left, top-right, bottom-right (before flipping).</summary>
    public static void GetLocalCorners(Sprite sprite, Span<Vector3> corners)
    {
        float ppu = sprite.PixelsPerUnit > 0f ? sprite.PixelsPerUnit : 100f;
        float w = sprite.Rect.Width / ppu;
        float h = sprite.Rect.Height / ppu;
        float x0 = -sprite.Pivot.X * w;
        float y0 = -sprite.Pivot.Y * h;
        corners[0] = new Vector3(x0, y0, 0f);
        corners[1] = new Vector3(x0, y0 + h, 0f);
        corners[2] = new Vector3(x0 + w, y0 + h, 0f);
        corners[3] = new Vector3(x0 + w, y0, 0f);
    }

    protected internal override void Draw(WorldDrawContext context)
    {
        if (Sprite is not { } sprite)
        {
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        GetLocalCorners(sprite, corners);
        if (FlipX || FlipY)
        {
            var flip = new Vector3(FlipX ? -1f : 1f, FlipY ? -1f : 1f, 1f);
            for (int i = 0; i < 4; i++)
            {
                corners[i] *= flip;
            }
        }

        context.DrawQuad(corners, Transform.LocalToWorldMatrix, sprite.Texture, sprite.UvRect, Color);
    }
}
