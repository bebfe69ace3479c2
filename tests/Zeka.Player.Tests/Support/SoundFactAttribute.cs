using Zeka.Testing.Audio;

namespace Zeka.Player.Tests.Support;

/// <summary>A test that plays into a private PulseAudio null sink: skipped, with the reason, where PulseAudio is missing.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        Skip = PulseAudioServer.MissingReason;
    }
}
