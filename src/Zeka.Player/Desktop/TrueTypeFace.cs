using System.Buffers.Binary;
using System.Text;
using Raylib_cs;
using Zeka.Engine.Platform;

namespace Zeka.Player.Desktop;

/// <summary>
/// A TrueType file held in memory, whose glyphs are rasterised one at a time when a text first needs
/// them. The table directory is checked on load, so that a file that is not a font is refused with a
/// log line before the rasteriser ever reads it.
/// </summary>
internal sealed unsafe class TrueTypeFace
{
    private readonly byte[] m_Data;
    private readonly int m_Ascent;
    private readonly int m_Descent;
    private readonly int m_UnitsPerEm;

    private TrueTypeFace(string path, byte[] data, int ascent, int descent, int unitsPerEm)
    {
        m_UnitsPerEm = unitsPerEm;
        Path = path;
        m_Data = data;
        m_Ascent = ascent;
        m_Descent = descent;
    }

    public string Path { get; }

    /// <summary>The face in the file, or null (logged) when the file is missing or not a usable font.</summary>
    public static TrueTypeFace? Load(string path, string role)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"{role} font file not found: {path}; {ex.Message}");
            return null;
        }

        if (!TryReadVerticalMetrics(data, out int ascent, out int descent, out int unitsPerEm))
        {
            EngineLog.Error($"Font file could not be read: {path}");
            return null;
        }

        return new TrueTypeFace(path, data, ascent, descent, unitsPerEm);
    }

    /// <summary>The em as a fraction of the raster size, which names the height from ascender to descender.</summary>
    public float EmFraction => (float)m_UnitsPerEm / (m_Ascent - m_Descent);

    /// <summary>How far the baseline lies below a line's top at <paramref name="pixelSize"/>, as the rasteriser places glyphs.</summary>
    public int AscentPixels(int pixelSize) => (int)(m_Ascent * ((float)pixelSize / (m_Ascent - m_Descent)));

    /// <summary>
    /// Rasterises <paramref name="codepoint"/> at <paramref name="pixelSize"/> into <paramref name="atlas"/>; false when
    /// the face has no such glyph. A glyph that has an advance but no ink (a space) takes no atlas room.
    /// <paramref name="placed"/> is false when it has ink the atlas had no room for.
    /// </summary>
    public bool TryRasterise(int codepoint, int pixelSize, GlyphAtlas atlas, out FontGlyph glyph, out bool placed)
    {
        glyph = default;
        placed = true;
        GlyphInfo* info;
        fixed (byte* data = m_Data)
        {
            info = Raylib.LoadFontData(data, m_Data.Length, pixelSize, &codepoint, 1, FontType.Default);
        }

        if (info == null)
        {
            return false;
        }

        try
        {
            GlyphInfo g = info[0];
            bool hasInk = g.Image.Data != null && g.Image.Width > 0 && g.Image.Height > 0;
            if (g.Value != codepoint || (!hasInk && g.AdvanceX <= 0))
            {
                return false;
            }

            int x = 0;
            int y = 0;
            if (hasInk)
            {
                placed = atlas.TryAdd((byte*)g.Image.Data, g.Image.Width, g.Image.Height, out x, out y);
            }

            glyph = new FontGlyph(x, y, placed && hasInk ? g.Image.Width : 0, placed && hasInk ? g.Image.Height : 0, g.OffsetX, g.OffsetY, g.AdvanceX);
            return true;
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    /// <summary>Reads hhea's ascender and descender, checking on the way that the tables a rasteriser reads are inside the file.</summary>
    private static bool TryReadVerticalMetrics(byte[] data, out int ascent, out int descent, out int unitsPerEm)
    {
        ascent = 0;
        descent = 0;
        unitsPerEm = 0;
        if (data.Length < 12)
        {
            return false;
        }

        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000 or 0x74727565))
        {
            return false;
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        if (12 + (tables * 16) > data.Length)
        {
            return false;
        }

        int hhea = -1;
        int head = -1;
        int found = 0;
        for (int t = 0; t < tables; t++)
        {
            ReadOnlySpan<byte> record = data.AsSpan(12 + (t * 16), 16);
            string tag = Encoding.ASCII.GetString(record[..4]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)data.Length)
            {
                return false;
            }

            switch (tag)
            {
                case "hhea" when length >= 36:
                    hhea = (int)offset;
                    found++;
                    break;
                case "head" when length >= 54:
                    head = (int)offset;
                    found++;
                    break;
                case "cmap" or "loca" or "glyf" or "hmtx" or "maxp":
                    found++;
                    break;
            }
        }

        if (hhea < 0 || head < 0 || found < 7)
        {
            return false;
        }

        ascent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        descent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        return ascent - descent > 0 && unitsPerEm > 0;
    }
}
