/*
 * Turns RGBA pixels into a PNG held in memory. Encode puts a filter byte before each row,
 * compresses all rows as one zlib stream, then writes the signature and three chunks; WriteChunk
 * frames each chunk with its length and a checksum from Crc. Calls share only the signature and
 * the checksum table, which are not written to after class initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.Assets;

/// <summary>Writes a texture as a PNG file's bytes: 8-bit RGBA, no interlace, every row unfiltered.</summary>
public static class PngEncoder
{
    private static readonly byte[] s_Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] s_CrcTable = MakeCrcTable();

    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Encode(texture.Width, texture.Height, texture.Pixels);
    }

    /// <summary>A PNG of <paramref name="rgba"/>: four bytes a pixel, the top row first.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, CompressionLevel level = CompressionLevel.Fastest)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        int stride = width * 4;
        if (rgba.Length != stride * height)
        {
            throw new ArgumentException($"{rgba.Length} bytes are not {width} x {height} RGBA pixels", nameof(rgba));
        }

        // Every row unfiltered, compressed in one piece.
        byte[] raw = new byte[(stride + 1) * height];
        // The first byte of each row stays zero, the filter type for "none". A 2 x 3 image has a
        // stride of 8, so raw is 27 bytes and the pixels of row 1 start at 10.
        for (int row = 0; row < height; row++)
        {
            rgba.Slice(row * stride, stride).CopyTo(raw.AsSpan((row * (stride + 1)) + 1));
        }

        using var image = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so this must end before
        // image is read; leaveOpen keeps image usable afterwards.
        using (var zlib = new ZLibStream(image, level, leaveOpen: true))
        {
            zlib.Write(raw);
        }

        using var file = new MemoryStream();
        file.Write(s_Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(file, "IHDR", header);
        // GetBuffer returns the whole backing array, which can be longer than what was written,
        // hence the cut.
        WriteChunk(file, "IDAT", image.GetBuffer().AsSpan(0, (int)image.Length));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        Span<byte> name = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, name);
        file.Write(name);
        file.Write(data);
        // The checksum covers type and data but not the length. The inner result is passed on
        // uninverted, so both spans count as one run of bytes.
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc = s_CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // Bits leave at the low end: 128 is shifted down to 1 in seven steps, and the
                // eighth makes table[128] 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
