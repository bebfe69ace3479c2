namespace Zeka.Engine.Audio;

/// <summary>The shape of a clip: channels, sample frames per second and sample frames.</summary>
public readonly record struct AudioClipInfo(int Channels, int Frequency, long Samples)
{
    public double Length => Frequency <= 0 ? 0 : (double)Samples / Frequency;
}
