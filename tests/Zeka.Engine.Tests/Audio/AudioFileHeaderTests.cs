/*
 * Checks that AudioFileHeaders.Read finds channels, sample rate and samples per channel in WAV,
 * OGG and MP3 data, and refuses other content with an InvalidDataException that gives a reason.
 * WAV input comes from WavFile.Tone, while Ogg and Mp3 assemble just enough bytes for the headers
 * to be read, with no real sound in them. Ogg builds its pages through Page and Le32.
 */
using System.Buffers.Binary;
using Zeka.Engine.Audio;

namespace Zeka.Engine.Tests.Audio;

public sealed class AudioFileHeaderTests
{
    [Fact]
    public void EachFormatGivesItsLength()
    {
        // Samples are counted per channel: 2 seconds at 22050 Hz give 44100, although the file is
        // stereo.
        Assert.Equal(new AudioClipInfo(2, 22050, 44100), AudioFileHeaders.Read(WavFile.Tone(440, 2, 22050, channels: 2), AudioFileType.Wav));
        Assert.Equal(new AudioClipInfo(2, 48000, 96000), AudioFileHeaders.Read(Ogg(2, 48000, 96000), AudioFileType.Ogg));

        // Ten frames of MPEG-1 layer III, 128 kbit/s, 44.1 kHz, behind an ID3 tag.
        AudioClipInfo mp3 = AudioFileHeaders.Read(Mp3(10), AudioFileType.Mp3);
        Assert.Equal(new AudioClipInfo(2, 44100, 11520), mp3);
        Assert.Equal(11520 / 44100.0, mp3.Length, 6);
    }

    [Fact]
    public void ACutShortWaveKeepsWhatItHolds()
    {
        byte[] full = WavFile.Tone(440, 1, 8000);
        // The cut leaves 8000 bytes after the 44-byte header. At 2 bytes a sample that is 4000
        // samples, half of the 8000 the whole second holds, so the length must come from the bytes
        // present.
        Assert.Equal(4000, AudioFileHeaders.Read(full.AsSpan(0, 44 + 8000), AudioFileType.Wav).Samples);
    }

    public static TheoryData<string, AudioFileType, string> WrongFiles() => new()
    {
        { "png", AudioFileType.Wav, "not a WAV file" },
        { "png", AudioFileType.Ogg, "not an OGG file" },
        { "png", AudioFileType.Mp3, "not an MP3 file" },
        { "wav", AudioFileType.Mp3, "not an MP3 file" },
        { "wav-header", AudioFileType.Wav, "no data chunk" },
        { "empty", AudioFileType.Wav, "not a WAV file" },
    };

    [Theory]
    [MemberData(nameof(WrongFiles))]
    public void AFileOfTheWrongKindIsRefusedWithAReason(string content, AudioFileType type, string reason)
    {
        // The PNG bytes end with the same four bytes that start each frame in Mp3, so one frame
        // header found after foreign data must not pass as an MP3 file. Cutting the WAV at 36
        // bytes keeps the RIFF and format parts but ends just before the data chunk. The "empty"
        // row falls to the last arm.
        byte[] bytes = content switch
        {
            "png" => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0xFF, 0xFB, 0x90, 0x00],
            "wav" => WavFile.Tone(440, 0.1, 8000, amplitude: 0),
            "wav-header" => WavFile.Tone(440, 0.1, 8000)[..36],
            _ => [],
        };

        InvalidDataException error = Assert.Throws<InvalidDataException>(() => AudioFileHeaders.Read(bytes, type));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first page carries the Vorbis identification packet with channels and rate. The second
    /// holds only filler, but its granule position is the total sample count, which is where the
    /// expected length comes from.
    /// </summary>
    private static byte[] Ogg(int channels, int rate, long granule)
    {
        var file = new List<byte>();
        file.AddRange(Page(0, [1, .. "vorbis"u8, 0, 0, 0, 0, (byte)channels, .. Le32(rate), 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xB8, 1]));
        file.AddRange(Page(granule, new byte[40]));
        return file.ToArray();
    }

    /// <summary>
    /// Writes one Ogg page holding one packet. The packet's length goes into a single segment byte,
    /// so it must stay below 255: the format reads 255 as a packet that continues. The 12 zero
    /// bytes fill the serial number, sequence number and checksum.
    /// </summary>
    private static byte[] Page(long granule, byte[] packet)
    {
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        page.Add(0);
        page.Add(0);
        byte[] g = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(g, granule);
        page.AddRange(g);
        page.AddRange(new byte[12]);
        page.Add(1);
        page.Add((byte)packet.Length);
        page.AddRange(packet);
        return page.ToArray();
    }

    private static byte[] Le32(int v)
    {
        byte[] b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        return b;
    }

    private static byte[] Mp3(int frames)
    {
        // A 10-byte ID3 header that declares 5 more bytes, followed by those 5, so the first frame
        // starts at offset 15.
        var file = new List<byte> { (byte)'I', (byte)'D', (byte)'3', 3, 0, 0, 0, 0, 0, 5, 0, 0, 0, 0, 0 };
        for (int i = 0; i < frames; i++)
        {
            // 128 kbit/s at 44.1 kHz: 417 bytes a frame without padding.
            byte[] frame = new byte[417];
            frame[0] = 0xFF;
            frame[1] = 0xFB;
            frame[2] = 0x90;
            frame[3] = 0x00;
            file.AddRange(frame);
        }

        return file.ToArray();
    }
}
