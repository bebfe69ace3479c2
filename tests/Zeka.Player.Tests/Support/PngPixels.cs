using Raylib_cs;
using Zeka.Engine.Rendering;

namespace Zeka.Player.Tests.Support;

/// <summary>The pixels of a PNG file, rows from the top.</summary>
internal sealed class PngPixels
{
    private readonly Color32[] m_Pixels;

    private PngPixels(int width, int height, Color32[] pixels)
    {
        Width = width;
        Height = height;
        m_Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public IReadOnlyList<Color32> All => m_Pixels;

    public Color32 this[int x, int y] => m_Pixels[(y * Width) + x];

    public static unsafe PngPixels Load(string path)
    {
        Assert.True(File.Exists(path), "no PNG at " + path);
        Image image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, "not a readable PNG: " + path);
        try
        {
            Raylib_cs.Color* colors = Raylib.LoadImageColors(image);
            var pixels = new Color32[image.Width * image.Height];
            for (int i = 0; i < pixels.Length; i++)
            {
                pixels[i] = new Color32(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
            }

            Raylib.UnloadImageColors(colors);
            return new PngPixels(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour in each channel.</summary>
    public bool IsNear(int x, int y, Color32 expected, int tolerance = 24)
    {
        Color32 c = this[x, y];
        return Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;
    }

    /// <summary>The median of each channel over the box (y down, clipped): the colour most of it has, past text and icons.</summary>
    public Color32 Median(int x, int y, int width, int height)
    {
        var r = new List<byte>();
        var g = new List<byte>();
        var b = new List<byte>();
        for (int row = Math.Max(0, y); row < Math.Min(Height, y + height); row++)
        {
            for (int col = Math.Max(0, x); col < Math.Min(Width, x + width); col++)
            {
                Color32 c = this[col, row];
                r.Add(c.R);
                g.Add(c.G);
                b.Add(c.B);
            }
        }

        Assert.True(r.Count > 0, $"the box ({x}, {y}, {width}, {height}) is outside the picture");
        static byte Middle(List<byte> values)
        {
            values.Sort();
            return values[values.Count / 2];
        }

        return new Color32(Middle(r), Middle(g), Middle(b));
    }

    /// <summary>How many pixels of the box (from its top-left corner, y down, clipped to the image) match.</summary>
    public int Count(int x, int y, int width, int height, Func<Color32, bool> match)
    {
        int count = 0;
        for (int row = Math.Max(0, y); row < Math.Min(Height, y + height); row++)
        {
            for (int col = Math.Max(0, x); col < Math.Min(Width, x + width); col++)
            {
                if (match(this[col, row]))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
