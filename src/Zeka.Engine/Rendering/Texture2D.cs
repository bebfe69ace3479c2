namespace Zeka.Engine.Rendering;

/// <summary>A texture held as RGBA bytes, rows from the top. The backend uploads it on first use and again after each change.</summary>
public class Texture2D
{
    public Texture2D(int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(pixels));
        }
    }

    public string Name { get; set; } = string.Empty;

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA, four bytes per pixel, the top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    /// <summary>Slot for the backend's uploaded copy.</summary>
    public object? BackendHandle { get; set; }

    public int BackendVersion { get; set; } = -1;

    /// <summary>
    /// Whether scripts and components may read the pixels back (<see cref="GetPixels"/>, <see cref="GetPixelBilinear"/>).
    /// Textures made in code are; a bundle's texture is only when its entry says so.
    /// </summary>
    public bool IsReadable { get; set; } = true;

    public void MarkChanged() => Version++;

    /// <summary>A copy of every pixel, rows from the top.</summary>
    /// <exception cref="InvalidOperationException">The texture is not marked readable.</exception>
    public Color32[] GetPixels()
    {
        ThrowIfNotReadable();
        var result = new Color32[Width * Height];
        for (int i = 0; i < result.Length; i++)
        {
            int p = i * 4;
            result[i] = new Color32(Pixels[p], Pixels[p + 1], Pixels[p + 2], Pixels[p + 3]);
        }

        return result;
    }

    /// <summary>
    /// The colour at texture coordinates (u, v), v up, blended from the four nearest pixel centres;
    /// coordinates outside 0..1 take the edge pixels.
    /// </summary>
    /// <exception cref="InvalidOperationException">The texture is not marked readable.</exception>
    public Color GetPixelBilinear(float u, float v)
    {
        ThrowIfNotReadable();
        float x = (u * Width) - 0.5f;
        float y = (v * Height) - 0.5f;
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            return default;
        }

        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = x - x0;
        float fy = y - y0;
        Color bottom = Color.Lerp(Sample(x0, y0), Sample(x0 + 1, y0), fx);
        Color top = Color.Lerp(Sample(x0, y0 + 1), Sample(x0 + 1, y0 + 1), fx);
        return Color.Lerp(bottom, top, fy);
    }

    public Color32 GetPixel(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    // x from the left, y from the bottom, clamped to the edges.
    private Color Sample(int x, int yUp)
    {
        x = Math.Clamp(x, 0, Width - 1);
        int row = Height - 1 - Math.Clamp(yUp, 0, Height - 1);
        int i = ((row * Width) + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    private void ThrowIfNotReadable()
    {
        if (!IsReadable)
        {
            throw new InvalidOperationException($"Texture '{Name}' is not readable: its pixels stay with the renderer. Mark it readable in its bundle to read them.");
        }
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        int i = ((y * Width) + x) * 4;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
        Pixels[i + 3] = c.A;
    }
}
