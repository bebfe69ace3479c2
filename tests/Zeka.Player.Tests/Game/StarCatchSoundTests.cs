using Zeka.Player.Tests.Support;
using Zeka.Testing.Audio;

namespace Zeka.Player.Tests.Game;

/// <summary>The default game's title in the window, heard through a PulseAudio null sink while its music switch is clicked.</summary>
[Collection(SoundCollection.Name)]
public sealed class StarCatchSoundTests : IClassFixture<DisplayFixture>
{
    private const int Rate = 44100;

    private readonly SoundDeviceFixture m_Device;
    private readonly DisplayFixture m_Display;

    public StarCatchSoundTests(SoundDeviceFixture device, DisplayFixture display)
    {
        m_Device = device;
        m_Display = display;
    }

    [SoundWindowFact]
    public void TheTitlesMusicIsHeardUntilItsSwitchIsClickedAndAgainAfter()
    {
        using var temp = new TempFolder();
        using PulseRecording recording = m_Device.Server!.Record(Rate);
        using StarCatchGame game = StarCatchGame.Boot(StarCatchGame.Offline(temp["data"], 540, 960));
        Assert.True(game.Session.World.Audio.Backend.HasDevice, "the window's session has no audio device");
        var ui = new GamePointer(game, m_Display.Display);

        double on = Loudness(game, recording);
        ui.Click(ui.CentreOf("btn_music"));
        game.Steps(20); // the click's own sound is over in 40 ms
        double off = Loudness(game, recording);
        ui.Click(ui.CentreOf("btn_music"));
        game.Steps(5);
        double again = Loudness(game, recording);

        Assert.True(on > 0.02, $"music rms {on}");
        Assert.True(off < on / 10, $"switched off: rms {off} against {on}");
        Assert.True(again > 0.02, $"switched on again: rms {again}");
        Assert.False(game.LuaValue<bool>("require('save').data.music == false"));
        Assert.Empty(game.Errors(offline: true));
    }

    /// <summary>The level of the next half second the device played; frames go on while it fills, as streamed music needs.</summary>
    private static double Loudness(StarCatchGame game, PulseRecording recording)
    {
        int from = recording.Count;
        game.StepUntil(() => recording.Count >= from + (Rate / 2), 300, "half a second of recording");
        return ToneMeasure.Rms(recording.Samples(from, Rate / 2));
    }
}
