using Zeka.Engine.Rendering;

namespace Zeka.Engine.UI;

/// <summary>Draws an area of a texture (<see cref="UvRect"/>, texture coordinates with v up) over its rect.</summary>
public class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    public override Texture2D? MainTexture => Texture;

    protected internal override void Draw(UiDrawContext context)
    {
        if (RectTransform is { } rect)
        {
            context.DrawRect(rect, Texture, UvRect, DrawColor);
        }
    }
}
