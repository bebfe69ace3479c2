using System.Buffers.Binary;

namespace Zeka.Testing;

/// <summary>Writes 16-bit PCM WAV files of a sine tone.</summary>
public static class WavFile
{
    /// <param name="amplitude">Peak level, 0..1 of full scale.</param>
    public static byte[] Tone(double frequency, double seconds, int sampleRate = 44100, int channels = 1, double amplitude = 12000.0 / 32767)
    {
        int frames = (int)(seconds * sampleRate);
        int blockAlign = channels * 2;
        byte[] file = new byte[44 + (frames * blockAlign)];
        Span<byte> s = file;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], file.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], frames * blockAlign);
        for (int i = 0; i < frames; i++)
        {
            short v = (short)(Math.Sin(2 * Math.PI * frequency * i / sampleRate) * amplitude * short.MaxValue);
            for (int c = 0; c < channels; c++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * blockAlign) + (c * 2))..], v);
            }
        }

        return file;
    }
}
