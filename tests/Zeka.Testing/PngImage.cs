using Zeka.Engine.Assets;

namespace Zeka.Testing;

/// <summary>Small RGBA PNG files (the engine's encoder), so tests can make real images without an image library.</summary>
public static class PngImage
{
    /// <summary>A PNG of <paramref name="rgba"/> (four bytes per pixel, top row first).</summary>
    public static byte[] Encode(int width, int height, byte[] rgba) => PngEncoder.Encode(width, height, rgba);

    /// <summary>A PNG of one colour.</summary>
    public static byte[] Solid(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = a;
        }

        return Encode(width, height, rgba);
    }
}
