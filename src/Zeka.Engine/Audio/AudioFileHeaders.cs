/*
 * Finds the channel count, sample rate and number of sample frames of an encoded sound by reading
 * its bytes in place, with no state kept between calls. Read picks the parser by file type. The
 * WAV parser walks the chunks until it meets the data, while the OGG parser takes the format from
 * the first packet and the length from a page near the end. The MP3 parser searches for a first
 * believable frame through IsFrameChain, then uses a stored frame count if there is one and
 * otherwise steps from frame to frame with TryFrame.
 */
using System.Buffers.Binary;

namespace Zeka.Engine.Audio;

/// <summary>
/// Reads the shape of a WAV, OGG Vorbis or MP3 file from its headers (and, for MP3, its frame
/// headers), without decoding a sample. Wrong or broken files fail with a text that says what is wrong.
/// </summary>
public static class AudioFileHeaders
{
    /// <summary>
    /// Both bitrate tables are indexed by the four-bit field of a frame header and stop at 14.
    /// TryFrame refuses 0 and 15 before the lookup.
    /// </summary>
    private static readonly int[] s_Mpeg1Layer3Kbps = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] s_Mpeg2Layer3Kbps = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    /// <summary>
    /// MPEG-1 rates; TryFrame halves them for MPEG-2 and quarters them for MPEG-2.5.
    /// </summary>
    private static readonly int[] s_Mpeg1Rates = [44100, 48000, 32000];

    /// <exception cref="InvalidDataException">The bytes are not a readable file of <paramref name="type"/>.</exception>
    public static AudioClipInfo Read(ReadOnlySpan<byte> data, AudioFileType type) => type switch
    {
        AudioFileType.Wav => ReadWav(data),
        AudioFileType.Ogg => ReadOgg(data),
        _ => ReadMp3(data),
    };

    private static AudioClipInfo ReadWav(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        }

        int channels = 0, rate = 0, blockAlign = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(pos, 4);
            // Held as a long so that adding an unsigned 32-bit size to the position cannot
            // overflow.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length)
                {
                    throw new InvalidDataException("WAV format chunk is cut short");
                }

                // Within the format chunk the channels are at byte 2, the rate at 4 and the block
                // align, the bytes of one frame over all channels, at 12.
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 4, 4)), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk must come first, because the block align is the divisor that
                // turns bytes into frames.
                if (channels <= 0 || rate <= 0 || blockAlign <= 0)
                {
                    throw new InvalidDataException("WAV has no usable format chunk before its data");
                }

                // A file cut short (or written while streaming) plays what it holds.
                long bytes = Math.Min(size, data.Length - body);
                // With 16-bit stereo the block align is 4, so 176400 bytes are 44100 frames. An
                // incomplete last frame is dropped by the division.
                return new AudioClipInfo(channels, rate, bytes / blockAlign);
            }

            // Chunks are padded to an even length that their size leaves out: a size of 5 moves on
            // by 6.
            pos = (int)Math.Min(body + size + (size & 1), int.MaxValue);
        }

        throw new InvalidDataException("WAV has no data chunk");
    }

    private static AudioClipInfo ReadOgg(ReadOnlySpan<byte> data)
    {
        if (data.Length < 28 || !data[..4].SequenceEqual("OggS"u8))
        {
            throw new InvalidDataException("not an OGG file (no OggS page)");
        }

        // Byte 26 counts the entries of the segment table that follows the 27-byte page header.
        // With one entry the first packet starts at 28.
        int packet = 27 + data[26];
        if (packet + 16 > data.Length || data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw new InvalidDataException("OGG file does not hold Vorbis audio");
        }

        int channels = data[packet + 11];
        int rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(packet + 12, 4)), int.MaxValue);
        if (channels == 0 || rate == 0)
        {
            throw new InvalidDataException("OGG Vorbis header has no channels or rate");
        }

        // Searched from the end because the position in a stream's last page is its total number
        // of sample frames. Starting 14 bytes before the end leaves room for the 8-byte position
        // at offset 6.
        for (int pos = data.Length - 14; pos >= 0; pos--)
        {
            if (data[pos] == (byte)'O' && data.Slice(pos, 4).SequenceEqual("OggS"u8) && data[pos + 4] == 0)
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(pos + 6, 8));
                // A position of -1 marks a page on which no packet ends, so the search goes on to
                // an earlier page.
                if (granule >= 0)
                {
                    return new AudioClipInfo(channels, rate, granule);
                }
            }
        }

        throw new InvalidDataException("OGG file has no page with a sample position");
    }

    private static AudioClipInfo ReadMp3(ReadOnlySpan<byte> data)
    {
        int pos = 0;
        if (data.Length >= 10 && data[..3].SequenceEqual("ID3"u8))
        {
            // The tag size holds seven bits in each byte: 0, 0, 2, 1 means 2 * 128 + 1 = 257. The
            // 10-byte header is not included, nor is the 10-byte footer that flag 0x10 announces.
            int tag = (data[6] << 21) | (data[7] << 14) | (data[8] << 7) | data[9];
            pos = 10 + tag + ((data[5] & 0x10) != 0 ? 10 : 0);
        }

        // A frame counts only when it is whole and the next one follows it (or the file ends with it): stray sync bits are not audio.
        while (pos + 4 <= data.Length && !IsFrameChain(data[pos..]))
        {
            pos++;
        }

        // The search stops at a frame or when fewer than four bytes are left; the length test
        // tells the two apart.
        if (pos + 4 > data.Length || !TryFrame(data[pos..], out Mp3Frame first))
        {
            throw new InvalidDataException("not an MP3 file (no MPEG layer III frame)");
        }

        // The optional Xing or Info header sits behind the side information, whose size depends on
        // version and channels. In an MPEG-1 stereo file it starts 36 bytes into the frame.
        int sideInfo = first.IsMpeg1 ? (first.Channels == 1 ? 17 : 32) : (first.Channels == 1 ? 9 : 17);
        int xing = pos + 4 + sideInfo;
        if (xing + 12 <= data.Length && (data.Slice(xing, 4).SequenceEqual("Xing"u8) || data.Slice(xing, 4).SequenceEqual("Info"u8))
            && (BinaryPrimitives.ReadUInt32BigEndian(data.Slice(xing + 4, 4)) & 1) != 0)
        {
            // Bit 0 of the flags, tested above, says that the frame count is present. A count of
            // 1000 in an MPEG-1 file gives 1,152,000 sample frames without a walk through the
            // file.
            long frames = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(xing + 8, 4));
            return new AudioClipInfo(first.Channels, first.Rate, frames * first.SamplesPerFrame);
        }

        // With no stored count every frame header is visited. The walk ends at the first bytes
        // that are not a frame, such as a tag at the end.
        long samples = 0;
        while (pos + 4 <= data.Length && TryFrame(data[pos..], out Mp3Frame frame))
        {
            samples += frame.SamplesPerFrame;
            pos += frame.Length;
        }

        return new AudioClipInfo(first.Channels, first.Rate, samples);
    }

    private static bool IsFrameChain(ReadOnlySpan<byte> data)
    {
        if (!TryFrame(data, out Mp3Frame frame))
        {
            return false;
        }

        return frame.Length == data.Length || (frame.Length < data.Length && TryFrame(data[frame.Length..], out _));
    }

    private static bool TryFrame(ReadOnlySpan<byte> data, out Mp3Frame frame)
    {
        frame = default;
        if (data.Length < 4 || data[0] != 0xFF || (data[1] & 0xE0) != 0xE0)
        {
            return false;
        }

        int version = (data[1] >> 3) & 3; // 3 MPEG-1, 2 MPEG-2, 0 MPEG-2.5
        int layer = (data[1] >> 1) & 3; // 1 layer III
        int bitrateIndex = data[2] >> 4;
        int rateIndex = (data[2] >> 2) & 3;
        // Refuses the reserved version, other layers, free or invalid bitrates and the reserved
        // rate. This has to precede the lookups, as rate index 3 lies outside its table.
        if (version == 1 || layer != 1 || bitrateIndex is 0 or 15 || rateIndex == 3)
        {
            return false;
        }

        bool mpeg1 = version == 3;
        int rate = s_Mpeg1Rates[rateIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
        int kbps = (mpeg1 ? s_Mpeg1Layer3Kbps : s_Mpeg2Layer3Kbps)[bitrateIndex];
        // At 128 kbps and 44100 Hz this is 18432000 / 44100 = 417 bytes, or 418 with the padding
        // bit set.
        int length = ((mpeg1 ? 144 : 72) * kbps * 1000 / rate) + ((data[2] >> 1) & 1);
        frame = new Mp3Frame(mpeg1, rate, (data[3] >> 6) == 3 ? 1 : 2, mpeg1 ? 1152 : 576, length);
        return length > 4;
    }

    /// <summary>
    /// Length includes the four header bytes, so adding it to a frame's position gives that of the
    /// next header. SamplesPerFrame counts per channel.
    /// </summary>
    private readonly record struct Mp3Frame(bool IsMpeg1, int Rate, int Channels, int SamplesPerFrame, int Length);
}
