using System.Numerics;
using System.Text;
using Raylib_cs;
using Zeka.Engine.Platform;

namespace Zeka.Player.Desktop;

/// <summary>
/// The shipped Latin TTF with a CJK TTF as its fallback, for any glyph the Latin font lacks; a glyph
/// that neither has draws as the Latin "?". Glyphs are rasterised one by one when a text first needs
/// them, at the smallest of a few raster sizes at least as large as asked (then scaled down), into
/// one growing <see cref="GlyphAtlas"/>: a window pays only for the glyphs and sizes it shows. The
/// fallback file is read when a text first needs it. Measuring and drawing allocate nothing once a
/// text's glyphs are known.
/// </summary>
internal sealed class RaylibFontSet : IDisposable
{
    private const int QuestionMark = '?';

    // Glyphs without ink (spaces, characters neither font has) take no atlas room, so the atlas
    // filling up never bounds them: past this many glyphs the set starts again as with a full atlas.
    private const int MaxGlyphs = 65_536;

    private static readonly int[] s_RasterSizes = [12, 16, 20, 24, 32, 40, 48, 64, 96, 128];

    private readonly TrueTypeFace? m_Primary;
    private readonly string? m_FallbackPath;
    private readonly GlyphAtlas m_Atlas;
    private readonly Dictionary<int, FontGlyph> m_Glyphs = new();
    private TrueTypeFace? m_Fallback;
    private bool m_FallbackTried;
    private int m_Generation;
    private bool m_FullLogged;

    private RaylibFontSet(TrueTypeFace? primary, string? fallbackPath, int atlasLimit)
    {
        m_Primary = primary;
        m_FallbackPath = fallbackPath;
        m_Atlas = new GlyphAtlas(atlasLimit);
    }

    /// <summary>The Latin font file shipped next to the player.</summary>
    public static string DefaultPath => FontPath("DejaVuSans.ttf");

    /// <summary>The CJK font file shipped next to the player.</summary>
    public static string DefaultFallbackPath => FontPath("DroidSansFallback.ttf");

    /// <summary>Glyphs rasterised so far, counted once per raster size.</summary>
    public int GlyphCount => m_Glyphs.Count;

    /// <summary>Whether the fallback font has been read.</summary>
    public bool FallbackLoaded => m_Fallback is not null;

    /// <summary>Characters asked for that neither font has (drawn as "?"), counted once per raster size and atlas generation.</summary>
    public int MissingGlyphCount { get; private set; }

    public GlyphAtlas Atlas => m_Atlas;

    /// <summary>
    /// Takes the TTF and its fallback (none when <paramref name="fallbackPath"/> is null). A missing or
    /// unreadable Latin file is logged and raylib's built-in font is used instead.
    /// </summary>
    public static RaylibFontSet Load(string path, string? fallbackPath, int atlasLimit = GlyphAtlas.MaxSize)
    {
        TrueTypeFace? primary = TrueTypeFace.Load(path, "Latin");
        if (primary is null)
        {
            EngineLog.Error($"Texts use the built-in bitmap font in place of {path}.");
        }

        return new RaylibFontSet(primary, fallbackPath, atlasLimit);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (m_Primary is null)
        {
            return Raylib.MeasureTextEx(Raylib.GetFontDefault(), text.ToString(), fontSize, 0f);
        }

        int bucket = BucketFor(fontSize);
        float scale = fontSize / s_RasterSizes[bucket];
        float width = 0f;
        float widest = 0f;
        int lines = 1;
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, width);
                width = 0f;
                lines++;
                continue;
            }

            width += Glyph(rune.Value, bucket, allowReset: true).Advance * scale;
        }

        return new Vector2(Math.Max(widest, width), lines * fontSize);
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color tint)
    {
        if (m_Primary is null)
        {
            Raylib.DrawTextEx(Raylib.GetFontDefault(), text.ToString(), topLeft, fontSize, 0f, tint);
            return;
        }

        int bucket = BucketFor(fontSize);

        // Every glyph of the text goes into the atlas before any is drawn, as making room may
        // reset the atlas; after a reset the text is looked up once more, with no further reset.
        int generation = m_Atlas.Generation;
        foreach (Rune rune in text.EnumerateRunes())
        {
            Glyph(rune.Value, bucket, allowReset: true);
        }

        if (m_Atlas.Generation != generation)
        {
            foreach (Rune rune in text.EnumerateRunes())
            {
                Glyph(rune.Value, bucket, allowReset: false);
            }
        }

        m_Atlas.Upload();
        Texture2D texture = m_Atlas.Texture;
        if (texture.Id == 0)
        {
            return;
        }

        float scale = fontSize / s_RasterSizes[bucket];
        float x = topLeft.X;
        float y = topLeft.Y;
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                x = topLeft.X;
                y += fontSize;
                continue;
            }

            FontGlyph glyph = Glyph(rune.Value, bucket, allowReset: false);
            if (glyph.Width > 0)
            {
                var source = new Rectangle(glyph.AtlasX - 1, glyph.AtlasY - 1, glyph.Width + 2, glyph.Height + 2);
                var target = new Rectangle(x + ((glyph.OffsetX - 1) * scale), y + ((glyph.OffsetY - 1) * scale), (glyph.Width + 2) * scale, (glyph.Height + 2) * scale);
                Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, tint);
            }

            x += glyph.Advance * scale;
        }
    }

    public void Dispose() => m_Atlas.Dispose();

    private static string FontPath(string file) => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", file);

    private static int BucketFor(float fontSize)
    {
        for (int i = 0; i < s_RasterSizes.Length; i++)
        {
            if (s_RasterSizes[i] >= fontSize)
            {
                return i;
            }
        }

        return s_RasterSizes.Length - 1;
    }

    /// <summary>The glyph of <paramref name="codepoint"/> at the raster size of <paramref name="bucket"/>, rasterised now if it is new.</summary>
    private FontGlyph Glyph(int codepoint, int bucket, bool allowReset)
    {
        if (m_Generation != m_Atlas.Generation)
        {
            m_Glyphs.Clear();
            m_Generation = m_Atlas.Generation;
        }

        int key = (bucket << 21) | codepoint;
        if (m_Glyphs.TryGetValue(key, out FontGlyph known))
        {
            return known;
        }

        if (m_Glyphs.Count >= MaxGlyphs && allowReset)
        {
            m_Atlas.Reset();
            m_Glyphs.Clear();
            m_Generation = m_Atlas.Generation;
        }

        FontGlyph glyph = Rasterise(codepoint, s_RasterSizes[bucket], out bool placed);
        if (!placed && allowReset)
        {
            // The atlas is full at its largest: start it again with what the texts now on screen ask for.
            EngineLog.Info($"Glyph atlas full at {m_Atlas.Width}x{m_Atlas.Height}; it starts again.");
            m_Atlas.Reset();
            m_Glyphs.Clear();
            m_Generation = m_Atlas.Generation;
            glyph = Rasterise(codepoint, s_RasterSizes[bucket], out placed);
        }

        if (!placed && !m_FullLogged)
        {
            m_FullLogged = true;
            EngineLog.Warning($"Glyph atlas has no room for U+{codepoint:X4} at {s_RasterSizes[bucket]} px; it is left out.");
        }

        m_Glyphs[key] = glyph;
        return glyph;
    }

    private FontGlyph Rasterise(int codepoint, int pixelSize, out bool placed)
    {
        TrueTypeFace primary = m_Primary!;
        if (primary.TryRasterise(codepoint, pixelSize, m_Atlas, out FontGlyph glyph, out placed))
        {
            return glyph;
        }

        // Control characters have no glyph anywhere: no need to read the fallback for them.
        if (codepoint is < 0x20 or (>= 0x7F and <= 0x9F))
        {
            placed = true;
            return new FontGlyph(0, 0, 0, 0, 0f, 0f, codepoint == '\t' ? pixelSize : 0f);
        }

        if (Fallback() is { } fallback)
        {
            // At the Latin font's em (a raster size names ascender to descender, a different share of the em in each face), on its baseline.
            int fallbackSize = Math.Max(1, (int)MathF.Round(pixelSize * primary.EmFraction / fallback.EmFraction));
            if (fallback.TryRasterise(codepoint, fallbackSize, m_Atlas, out glyph, out placed))
            {
                return glyph with { OffsetY = glyph.OffsetY - fallback.AscentPixels(fallbackSize) + primary.AscentPixels(pixelSize) };
            }
        }

        if (Rune.IsValid(codepoint) && Rune.IsWhiteSpace(new Rune(codepoint)))
        {
            placed = true;
            return new FontGlyph(0, 0, 0, 0, 0f, 0f, codepoint == 0x3000 ? pixelSize : pixelSize / 4f);
        }

        if (codepoint == QuestionMark)
        {
            placed = true;
            return new FontGlyph(0, 0, 0, 0, 0f, 0f, pixelSize / 2f);
        }

        MissingGlyphCount++;
        FontGlyph missing = Glyph(QuestionMark, BucketFor(pixelSize), allowReset: false);
        placed = true;
        return missing;
    }

    private TrueTypeFace? Fallback()
    {
        if (!m_FallbackTried && m_FallbackPath is not null)
        {
            m_FallbackTried = true;
            m_Fallback = TrueTypeFace.Load(m_FallbackPath, "Fallback");
        }

        return m_Fallback;
    }
}
