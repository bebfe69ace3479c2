using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zeka.Player.Desktop;

/// <summary>
/// The texture the glyphs of every font and size are drawn from. Glyphs are packed in shelves as
/// texts first need them; the atlas starts small and doubles when full, up to <see cref="MaxSize"/>.
/// The pixels live on the CPU too (white, with the glyph's coverage as alpha) and reach the GPU in
/// <see cref="Upload"/>, on the main thread just before a text is drawn: new rows go up as a band,
/// a grown atlas as a new texture.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int InitialSize = 256;
    public const int MaxSize = 4096;
    private const int Padding = 1;
    private const int BytesPerPixel = 2;

    private ushort* m_Pixels;
    private int m_ShelfY;
    private int m_ShelfHeight;
    private int m_ShelfX;
    private int m_DirtyMinY = int.MaxValue;
    private int m_DirtyMaxY = -1;
    private bool m_TextureStale = true;

    public GlyphAtlas(int maxSize = MaxSize)
    {
        Limit = maxSize;
        Width = Math.Min(InitialSize, maxSize);
        Height = Width;
        m_Pixels = AllocateBlank(Width, Height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The largest width and height the atlas grows to.</summary>
    public int Limit { get; }

    /// <summary>Counts resets: glyph places from an earlier generation are void.</summary>
    public int Generation { get; private set; }

    /// <summary>The texture as last uploaded (id 0 before the first upload).</summary>
    public Texture2D Texture { get; private set; }

    /// <summary>Copies an 8-bit coverage bitmap in; false when it does not fit even at the largest size.</summary>
    public bool TryAdd(byte* coverage, int width, int height, out int x, out int y)
    {
        x = 0;
        y = 0;
        int w = width + (2 * Padding);
        int h = height + (2 * Padding);
        if (w > Limit || h > Limit)
        {
            return false;
        }

        while (true)
        {
            if (m_ShelfX + w > Width)
            {
                m_ShelfY += m_ShelfHeight;
                m_ShelfX = 0;
                m_ShelfHeight = 0;
            }

            if (m_ShelfY + h <= Height && m_ShelfX + w <= Width)
            {
                break;
            }

            if (Width >= Limit && Height >= Limit)
            {
                return false;
            }

            Grow();
        }

        x = m_ShelfX + Padding;
        y = m_ShelfY + Padding;
        for (int row = 0; row < height; row++)
        {
            ushort* target = m_Pixels + ((y + row) * Width) + x;
            byte* source = coverage + (row * width);
            for (int col = 0; col < width; col++)
            {
                target[col] = (ushort)(0xFF | (source[col] << 8));
            }
        }

        m_ShelfX += w;
        m_ShelfHeight = Math.Max(m_ShelfHeight, h);
        m_DirtyMinY = Math.Min(m_DirtyMinY, y);
        m_DirtyMaxY = Math.Max(m_DirtyMaxY, y + height);
        return true;
    }

    /// <summary>Empties the atlas (keeping its size) and starts a new generation.</summary>
    public void Reset()
    {
        new Span<ushort>(m_Pixels, Width * Height).Fill(0x00FF);
        m_ShelfX = 0;
        m_ShelfY = 0;
        m_ShelfHeight = 0;
        m_DirtyMinY = 0;
        m_DirtyMaxY = Height;
        Generation++;
    }

    /// <summary>Brings the texture up to date with the pixels; draws already batched are flushed first, as they sample the old texture.</summary>
    public void Upload()
    {
        if (!m_TextureStale && m_DirtyMaxY < 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (m_TextureStale)
        {
            if (Texture.Id != 0)
            {
                Rlgl.UnloadTexture(Texture.Id);
            }

            uint id = Rlgl.LoadTexture(m_Pixels, Width, Height, PixelFormat.UncompressedGrayAlpha, 1);
            Texture = new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            if (id != 0)
            {
                Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
            }

            m_TextureStale = false;
        }
        else if (Texture.Id != 0)
        {
            int rows = Math.Min(Height, m_DirtyMaxY) - m_DirtyMinY;
            Rlgl.UpdateTexture(Texture.Id, 0, m_DirtyMinY, Width, rows, PixelFormat.UncompressedGrayAlpha, m_Pixels + (m_DirtyMinY * Width));
        }

        m_DirtyMinY = int.MaxValue;
        m_DirtyMaxY = -1;
    }

    public void Dispose()
    {
        if (Texture.Id != 0)
        {
            Rlgl.UnloadTexture(Texture.Id);
            Texture = default;
        }

        if (m_Pixels != null)
        {
            NativeMemory.Free(m_Pixels);
            m_Pixels = null;
        }
    }

    private static ushort* AllocateBlank(int width, int height)
    {
        // White everywhere, so that filtering at a glyph's edge blends towards transparent white, not black.
        var pixels = (ushort*)NativeMemory.Alloc((nuint)(width * height), BytesPerPixel);
        new Span<ushort>(pixels, width * height).Fill(0x00FF);
        return pixels;
    }

    private void Grow()
    {
        int width = Math.Min(Limit, Width * 2);
        int height = Math.Min(Limit, Height * 2);
        ushort* pixels = AllocateBlank(width, height);
        for (int row = 0; row < Height; row++)
        {
            new Span<ushort>(m_Pixels + (row * Width), Width).CopyTo(new Span<ushort>(pixels + (row * width), Width));
        }

        NativeMemory.Free(m_Pixels);
        m_Pixels = pixels;
        Width = width;
        Height = height;
        m_TextureStale = true;
    }
}
