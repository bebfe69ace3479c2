using Zeka.Testing.Audio;

namespace Zeka.Player.Tests.Support;

/// <summary>A test that opens the real window and plays into a private PulseAudio null sink: skipped, with the reason, where either is missing.</summary>
public sealed class SoundWindowFactAttribute : FactAttribute
{
    public SoundWindowFactAttribute()
    {
        Skip = PulseAudioServer.MissingReason ?? new WindowFactAttribute().Skip;
    }
}
