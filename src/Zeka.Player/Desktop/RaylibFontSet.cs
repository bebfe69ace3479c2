using Raylib_cs;
using Zeka.Engine.Platform;

namespace Zeka.Player.Desktop;

/// <summary>
/// The shipped TTF rasterised at a few sizes. Each text is drawn from the smallest size at least as
/// large as asked (scaled down, with mipmaps), so that small and large labels both stay sharp.
/// </summary>
internal sealed class RaylibFontSet : IDisposable
{
    public const float Spacing = 0f;

    private static readonly int[] s_BaseSizes = [16, 32, 64, 128];

    private readonly Font[] m_Fonts;
    private readonly bool m_Owned;

    private RaylibFontSet(Font[] fonts, bool owned)
    {
        m_Fonts = fonts;
        m_Owned = owned;
    }

    /// <summary>The font file shipped next to the player.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");

    /// <summary>Loads the TTF; a missing or broken file is logged and raylib's built-in font is used instead.</summary>
    public static RaylibFontSet Load(string path)
    {
        if (!File.Exists(path))
        {
            EngineLog.Error($"Font file not found: {path}; texts use the built-in bitmap font.");
            return new RaylibFontSet([Raylib.GetFontDefault()], owned: false);
        }

        int[] codepoints = Codepoints();
        var fonts = new Font[s_BaseSizes.Length];
        for (int i = 0; i < s_BaseSizes.Length; i++)
        {
            Font font = Raylib.LoadFontEx(path, s_BaseSizes[i], codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0)
            {
                EngineLog.Error($"Font file could not be read: {path}; texts use the built-in bitmap font.");
                for (int j = 0; j < i; j++)
                {
                    Raylib.UnloadFont(fonts[j]);
                }

                return new RaylibFontSet([Raylib.GetFontDefault()], owned: false);
            }

            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            fonts[i] = font;
        }

        return new RaylibFontSet(fonts, owned: true);
    }

    public Font Pick(float fontSize)
    {
        foreach (Font font in m_Fonts)
        {
            if (font.BaseSize >= fontSize)
            {
                return font;
            }
        }

        return m_Fonts[^1];
    }

    public void Dispose()
    {
        if (m_Owned)
        {
            foreach (Font font in m_Fonts)
            {
                Raylib.UnloadFont(font);
            }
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
