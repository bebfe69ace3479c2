namespace Zeka.Engine.Audio;

/// <summary>A clip as its backend holds it; disposing it frees what the backend kept.</summary>
public interface IAudioClipData : IDisposable
{
    double Length { get; }

    int Channels { get; }

    int Frequency { get; }

    /// <summary>Sample frames (one per channel group).</summary>
    long Samples { get; }

    bool IsStreamed { get; }
}
