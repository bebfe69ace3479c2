namespace Zeka.Engine.Audio;

/// <summary>A clip known by its shape alone, for voices that make no sound.</summary>
public sealed class HeaderOnlyClipData : IAudioClipData
{
    public HeaderOnlyClipData(AudioClipInfo info, bool isStreamed)
    {
        Info = info;
        IsStreamed = isStreamed;
    }

    public AudioClipInfo Info { get; }

    public double Length => Info.Length;

    public int Channels => Info.Channels;

    public int Frequency => Info.Frequency;

    public long Samples => Info.Samples;

    public bool IsStreamed { get; }

    public void Dispose()
    {
    }
}
