/*
 * Builds the tone wholly in memory: the sample count is fixed first, so both length fields of the
 * 44-byte header are right when written, and the samples follow.
 */
using System.Text;

namespace Zeka.Testing;

/// <summary>Writes 16-bit mono PCM WAV files of a sine tone.</summary>
public static class WavFile
{
    public static byte[] Tone(double frequency, double seconds, int sampleRate = 44100)
    {
        int samples = (int)(seconds * sampleRate);
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream, Encoding.ASCII);
        writer.Write("RIFF"u8);
        // Counts what follows this field: 36 more header bytes and two per sample, so 44100
        // samples give 88236.
        writer.Write(36 + (samples * 2));
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        for (int i = 0; i < samples; i++)
        {
            writer.Write((short)(Math.Sin(2 * Math.PI * frequency * i / sampleRate) * 12000));
        }

        writer.Flush();
        return stream.ToArray();
    }
}
