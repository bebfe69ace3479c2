using System.Numerics;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.UI;

/// <summary>Draws a sprite stretched over its rect, tinted by its colour; plain white without a sprite.</summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Drawn instead of <see cref="Sprite"/> while set (a selectable's sprite swap uses it).</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite that is drawn.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public override Texture2D? MainTexture => ActiveSprite?.Texture;

    /// <summary>Sizes the rect to the sprite's pixels at the canvas's reference pixels per unit.</summary>
    public void SetNativeSize()
    {
        Sprite? sprite = ActiveSprite;
        if (sprite is null || RectTransform is not { } rect || sprite.PixelsPerUnit <= 0f)
        {
            return;
        }

        float referencePixels = Canvas?.ReferencePixelsPerUnit ?? 100f;
        Vector2 size = sprite.Rect.Size * (referencePixels / sprite.PixelsPerUnit);
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = size;
    }

    protected internal override void Draw(UiDrawContext context)
    {
        if (RectTransform is not { } rect)
        {
            return;
        }

        Sprite? sprite = ActiveSprite;
        context.DrawRect(rect, sprite?.Texture, sprite?.UvRect ?? new Rect(0f, 0f, 1f, 1f), DrawColor);
    }
}
