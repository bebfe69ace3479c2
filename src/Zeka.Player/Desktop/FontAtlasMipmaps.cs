using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zeka.Player.Desktop;

/// <summary>
/// The mipmap chain of a font atlas, averaged 2×2 on the CPU and uploaded with the atlas. The GL
/// driver's own generation gives the same levels, but a software GL pays a tenth of a second the
/// first time it runs it, which is most of the window's text set-up.
/// </summary>
internal static unsafe class FontAtlasMipmaps
{
    /// <summary>Gives <paramref name="texture"/> its full chain; false leaves it as it was.</summary>
    public static bool TryBuild(ref Texture2D texture)
    {
        int channels = ChannelsOf(texture.Format);
        if (channels == 0 || texture.Width <= 0 || texture.Height <= 0)
        {
            return false;
        }

        Image image = Raylib.LoadImageFromTexture(texture);
        if (image.Data == null || image.Width != texture.Width || image.Height != texture.Height || image.Format != texture.Format)
        {
            Raylib.UnloadImage(image);
            return false;
        }

        int levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(texture.Width, texture.Height)));
        nuint total = 0;
        for (int level = 0, w = texture.Width, h = texture.Height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (nuint)(w * h * channels);
        }

        byte* chain = (byte*)NativeMemory.Alloc(total);
        NativeMemory.Copy(image.Data, chain, (nuint)(texture.Width * texture.Height * channels));
        Raylib.UnloadImage(image);
        try
        {
            int width = texture.Width;
            int height = texture.Height;
            byte* source = chain;
            for (int level = 1; level < levels; level++)
            {
                byte* target = source + (width * height * channels);
                int nextWidth = Math.Max(1, width / 2);
                int nextHeight = Math.Max(1, height / 2);
                Halve(source, width, height, target, nextWidth, nextHeight, channels);
                source = target;
                width = nextWidth;
                height = nextHeight;
            }

            // The old texture goes first so that two atlases are never held at once; the chain still
            // holds its pixels should the upload with levels be refused.
            Rlgl.UnloadTexture(texture.Id);
            uint id = Rlgl.LoadTexture(chain, texture.Width, texture.Height, texture.Format, levels);
            if (id == 0)
            {
                levels = 1;
                id = Rlgl.LoadTexture(chain, texture.Width, texture.Height, texture.Format, levels);
            }

            texture.Id = id;
            texture.Mipmaps = levels;
            return levels > 1;
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    /// <summary>Each target pixel is the rounded mean of the 2×2 source pixels it covers (edges clamped).</summary>
    private static void Halve(byte* source, int width, int height, byte* target, int targetWidth, int targetHeight, int channels)
    {
        for (int y = 0; y < targetHeight; y++)
        {
            int y0 = Math.Min(2 * y, height - 1);
            int y1 = Math.Min((2 * y) + 1, height - 1);
            byte* row0 = source + (y0 * width * channels);
            byte* row1 = source + (y1 * width * channels);
            byte* output = target + (y * targetWidth * channels);
            for (int x = 0; x < targetWidth; x++)
            {
                int x0 = Math.Min(2 * x, width - 1) * channels;
                int x1 = Math.Min((2 * x) + 1, width - 1) * channels;
                for (int c = 0; c < channels; c++)
                {
                    output[(x * channels) + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
                }
            }
        }
    }

    private static int ChannelsOf(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };
}
