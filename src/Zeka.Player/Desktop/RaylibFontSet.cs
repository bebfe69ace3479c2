using Raylib_cs;
using Zeka.Engine.Platform;

namespace Zeka.Player.Desktop;

/// <summary>
/// The shipped TTF rasterised at a few sizes. Each text is drawn from the smallest size at least as
/// large as asked (scaled down, with mipmaps), so that small and large labels both stay sharp.
/// A size is rasterised when a text first needs it, and gets its mipmaps when it is first drawn
/// smaller than it was rasterised: a window whose texts use two sizes pays for two.
/// </summary>
internal sealed class RaylibFontSet : IDisposable
{
    public const float Spacing = 0f;

    private static readonly int[] s_BaseSizes = [16, 32, 64, 128];

    private readonly string m_Path;
    private readonly Font?[] m_Fonts = new Font?[s_BaseSizes.Length];
    private int[]? m_Codepoints;
    private bool m_Unusable;

    private RaylibFontSet(string path, bool unusable)
    {
        m_Path = path;
        m_Unusable = unusable;
    }

    /// <summary>The font file shipped next to the player.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");

    /// <summary>Sizes rasterised so far.</summary>
    public int LoadedSizeCount => m_Fonts.Count(f => f is not null);

    /// <summary>Sizes rasterised so far that also have mipmaps.</summary>
    public int MipmappedSizeCount => m_Fonts.Count(f => f is { Texture.Mipmaps: > 1 });

    /// <summary>Takes the TTF; a missing file is logged and raylib's built-in font is used instead.</summary>
    public static RaylibFontSet Load(string path)
    {
        if (!File.Exists(path))
        {
            EngineLog.Error($"Font file not found: {path}; texts use the built-in bitmap font.");
            return new RaylibFontSet(path, unusable: true);
        }

        return new RaylibFontSet(path, unusable: false);
    }

    /// <summary>The font that measures a text of <paramref name="fontSize"/> pixels.</summary>
    public Font Pick(float fontSize)
    {
        int index = IndexFor(fontSize);
        return m_Unusable ? Raylib.GetFontDefault() : Loaded(index) ?? Raylib.GetFontDefault();
    }

    /// <summary>The font that draws a text of <paramref name="fontSize"/> pixels, with mipmaps when it is drawn scaled down.</summary>
    public Font PickForDrawing(float fontSize)
    {
        int index = IndexFor(fontSize);
        if (m_Unusable || Loaded(index) is not { } font)
        {
            return Raylib.GetFontDefault();
        }

        if (fontSize < font.BaseSize && font.Texture.Mipmaps <= 1)
        {
            if (!FontAtlasMipmaps.TryBuild(ref font.Texture))
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
            }

            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            m_Fonts[index] = font;
        }

        return font;
    }

    public void Dispose()
    {
        for (int i = 0; i < m_Fonts.Length; i++)
        {
            if (m_Fonts[i] is { } font)
            {
                Raylib.UnloadFont(font);
                m_Fonts[i] = null;
            }
        }
    }

    private static int IndexFor(float fontSize)
    {
        for (int i = 0; i < s_BaseSizes.Length; i++)
        {
            if (s_BaseSizes[i] >= fontSize)
            {
                return i;
            }
        }

        return s_BaseSizes.Length - 1;
    }

    /// <summary>The size at <paramref name="index"/>, rasterised now if it is not yet; null once the file proved unreadable.</summary>
    private Font? Loaded(int index)
    {
        if (m_Fonts[index] is { } loaded)
        {
            return loaded;
        }

        m_Codepoints ??= Codepoints();
        Font font = Raylib.LoadFontEx(m_Path, s_BaseSizes[index], m_Codepoints, m_Codepoints.Length);
        // Raylib answers a file it cannot read with its built-in font (or an empty one).
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            EngineLog.Error($"Font file could not be read: {m_Path}; texts use the built-in bitmap font.");
            Raylib.UnloadFont(font);
            m_Unusable = true;
            return null;
        }

        DropGlyphImages(font);

        // Drawn at its own size or larger, no mipmap level is ever sampled (see PickForDrawing).
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        m_Fonts[index] = font;
        return font;
    }

    /// <summary>
    /// Frees the copy of each glyph's pixels that raylib keeps beside the atlas: only drawing text into
    /// images reads it, and this player draws from the atlas alone.
    /// </summary>
    private static unsafe void DropGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    private static int[] Codepoints()
    {
        // Latin with its accents, Greek, Cyrillic (without its wide combining signs) and common punctuation.
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0x17F);
        AddRange(list, 0x370, 0x3FF);
        AddRange(list, 0x400, 0x482);
        AddRange(list, 0x48A, 0x4FF);
        AddRange(list, 0x2010, 0x2027);
        AddRange(list, 0x2030, 0x203A);
        list.AddRange([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715]);
        return list.ToArray();
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (int c = first; c <= last; c++)
        {
            list.Add(c);
        }
    }
}
