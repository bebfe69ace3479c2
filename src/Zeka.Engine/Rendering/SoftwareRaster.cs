/*
 * Writes straight into a texture's RGBA bytes, four per pixel with the top row first. DrawQuad
 * reduces a quad to its bounding box, then for each pixel centre inside it takes a colour from
 * Sample, multiplies it by the tint and hands it to Blend. Heights run y up until a byte index is
 * needed, where the row is flipped.
 */
using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>Plain CPU drawing into a texture's pixels, for the headless backend.</summary>
internal static class SoftwareRaster
{
    public static void Fill(Texture2D target, Color color)
    {
        Color32 c = color;
        byte[] pixels = target.Pixels;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = c.R;
            pixels[i + 1] = c.G;
            pixels[i + 2] = c.B;
            pixels[i + 3] = c.A;
        }
    }

    /// <summary>Fills the quad's box (its corners in 0..1, y up), texture coordinates spread linearly from the bottom-left to the top-right corner.</summary>
    public static void DrawQuad(in TargetQuad quad)
    {
        RenderTexture target = quad.Target;
        Vector2 min = quad.Corner0;
        Vector2 max = quad.Corner0;
        for (int i = 1; i < 4; i++)
        {
            min = Vector2.Min(min, quad.Corner(i));
            max = Vector2.Max(max, quad.Corner(i));
        }

        // An empty box would make the divisions by its width and height below divide by zero.
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y) || max.X <= min.X || max.Y <= min.Y)
        {
            return;
        }

        // Rounding keeps the pixels whose centres lie in the box: on a width of 10, 0.26 to 0.74
        // gives 3 up to but not including 7. Max and Min cut off what lies outside the target.
        int x0 = Math.Max(0, (int)MathF.Round(min.X * target.Width));
        int x1 = Math.Min(target.Width, (int)MathF.Round(max.X * target.Width));
        int y0 = Math.Max(0, (int)MathF.Round(min.Y * target.Height));
        int y1 = Math.Min(target.Height, (int)MathF.Round(max.Y * target.Height));
        Vector2 uvMin = quad.Uv0;
        Vector2 uvMax = quad.Uv2;
        Color tint = quad.Tint * quad.VertexColor;
        for (int y = y0; y < y1; y++)
        {
            // Measured from the uncut box, so a quad partly off the target keeps its texture in
            // place.
            float fy = ((((y + 0.5f) / target.Height) - min.Y) / (max.Y - min.Y));
            for (int x = x0; x < x1; x++)
            {
                float fx = ((((x + 0.5f) / target.Width) - min.X) / (max.X - min.X));
                Color src = Sample(quad.Texture, uvMin.X + ((uvMax.X - uvMin.X) * fx), uvMin.Y + ((uvMax.Y - uvMin.Y) * fy)) * tint;
                Blend(target, x, target.Height - 1 - y, src);
            }
        }
    }

    private static Color Sample(Texture2D? texture, float u, float v)
    {
        // White leaves just the tint.
        if (texture is null)
        {
            return Color.White;
        }

        // Nearest pixel, no blending: at width 4, u 0.5 reads column 2, and u 1 gives 4, clamped
        // to 3.
        int x = Math.Clamp((int)(u * texture.Width), 0, texture.Width - 1);
        int row = texture.Height - 1 - Math.Clamp((int)(v * texture.Height), 0, texture.Height - 1);
        int i = ((row * texture.Width) + x) * 4;
        byte[] p = texture.Pixels;
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    private static void Blend(Texture2D target, int x, int row, Color src)
    {
        int i = ((row * target.Width) + x) * 4;
        byte[] p = target.Pixels;
        // Clamped so the two weights stay within 0..1 and add up to 1. Alpha accumulates: 0.5 over
        // 0.5 gives 0.75.
        float a = Math.Clamp(src.A, 0f, 1f);
        Color dst = new(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
        Color32 result = new Color((src.R * a) + (dst.R * (1f - a)), (src.G * a) + (dst.G * (1f - a)), (src.B * a) + (dst.B * (1f - a)), a + (dst.A * (1f - a)));
        p[i] = result.R;
        p[i + 1] = result.G;
        p[i + 2] = result.B;
        p[i + 3] = result.A;
    }
}
