using Zeka.Player.Audio;
using Zeka.Testing.Audio;

namespace Zeka.Player.Tests.Support;

/// <summary>A private PulseAudio server with a null sink, and the player's audio backend opened on it.</summary>
public sealed class SoundDeviceFixture : IDisposable
{
    public SoundDeviceFixture()
    {
        if (PulseAudioServer.MissingReason is not null)
        {
            return;
        }

        Server = PulseAudioServer.Start("zeka_sound_tests");
        Server.UseInThisProcess();
        Backend = RaylibAudioBackend.Open();
    }

    public PulseAudioServer? Server { get; }

    public RaylibAudioBackend? Backend { get; }

    public void Dispose()
    {
        Backend?.Dispose();
        Server?.Dispose();
    }
}
