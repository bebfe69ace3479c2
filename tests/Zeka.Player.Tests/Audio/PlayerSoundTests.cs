/*
 * Packs a small game whose script starts music from a bundle, runs it in a player session and
 * measures the pitch that reaches the sound device. The fixture's server records while the test
 * steps the session's frames by hand. Recording begins before the session does, and the measured
 * stretch begins after the game has logged its start.
 */
using Zeka.Player.Options;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Startup;
using Zeka.Player.Tests.Support;
using Zeka.Testing.Audio;

namespace Zeka.Player.Tests.Audio;

/// <summary>The window player plays a packed game's music through the machine's audio device.</summary>
[Collection(SoundCollection.Name)]
public sealed class PlayerSoundTests : IClassFixture<DisplayFixture>, IDisposable
{
    private const int Rate = 44100;

    private const string GameScript = """
        luaMain = {}
        function luaMain.init(self)
          Host.CAudioMgr.Instance:PlayMusic('town', true)
          Host.EngineLog.Info('game: music')
        end
        """;

    private readonly SoundDeviceFixture m_Device;
    private readonly PlayedGame m_Game = new();

    public PlayerSoundTests(SoundDeviceFixture device)
    {
        m_Device = device;
    }

    public void Dispose() => m_Game.Dispose();

    [SoundWindowFact]
    public void AGamesMusicFromItsBundleIsHeardAsItsTone()
    {
        Directory.CreateDirectory(m_Game.Temp["game/bundles/music_town"]);
        File.WriteAllBytes(m_Game.Temp["game/bundles/music_town/town.wav"], WavFile.Tone(440, 3, Rate, amplitude: 0.4));
        PlayerOptions options = PlayerOptionsParser.Parse(PackedScriptGame.Pack(m_Game.Temp, GameScript));
        using PulseRecording recording = m_Device.Server!.Record(Rate);
        using PlayerSession session = PlayerSession.Start(options);
        Assert.True(session.World.Audio.Backend.HasDevice, "the window's session has no audio device");
        m_Game.StepUntil(session, () => m_Game.Logged("game: music"), 1200, "the game to start");
        // Lets the music get going, so that silence before it stays out of the measured stretch.
        for (int frame = 0; frame < 15; frame++)
        {
            session.Step();
        }

        int from = recording.Count;
        for (int frame = 0; frame < 45; frame++)
        {
            session.Step();
        }

        // Stepping frames does not promise that the samples have arrived, so this waits for 22050
        // of them past the mark.
        recording.WaitForCount(from + (Rate / 2), TimeSpan.FromSeconds(10));
        short[] heard = recording.Samples(from, Rate / 2);
        // Half a second of 440 Hz holds 220 cycles, so 4 Hz either way allows for two cycles more
        // or less.
        Assert.InRange(ToneMeasure.ZeroCrossingFrequency(heard, Rate), 436, 444);
    }
}
