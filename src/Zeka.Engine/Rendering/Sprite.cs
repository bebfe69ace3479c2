using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a picture. <see cref="Rect"/> is in texture pixels with the
/// origin at the texture's bottom-left corner (the same way up as texture coordinates).
/// </summary>
public sealed class Sprite
{
    public Sprite()
    {
    }

    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = texture.Name;
    }

    public string Name { get; set; } = string.Empty;

    public Texture2D? Texture { get; set; }

    /// <summary>The area of the texture, in pixels, bottom-left origin.</summary>
    public Rect Rect { get; set; }

    /// <summary>The pivot as a fraction of <see cref="Rect"/>.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>
    /// The sprite's area as texture coordinates (0..1, v up); the whole texture when there is no
    /// texture to measure against.
    /// </summary>
    public Rect UvRect
    {
        get
        {
            Texture2D? texture = Texture;
            if (texture is null)
            {
                return new Rect(0f, 0f, 1f, 1f);
            }

            return new Rect(Rect.X / texture.Width, Rect.Y / texture.Height, Rect.Width / texture.Width, Rect.Height / texture.Height);
        }
    }

    /// <summary>A sprite that shows a whole texture.</summary>
    public static Sprite FromTexture(Texture2D texture, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);
    }

    public override string ToString() => $"{Name} (Sprite)";
}
