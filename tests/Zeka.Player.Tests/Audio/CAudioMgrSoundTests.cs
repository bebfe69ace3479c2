/*
 * Plays generated tones from packed bundles through the audio manager and measures what the sound
 * device puts out. The constructor makes a new world current and gives it the fixture's backend,
 * so that must happen before the managers are used. Step then advances that world in real time,
 * and Listen wraps Step to cut a steady slice out of the running recording for the frequency and
 * loudness checks.
 */
using System.Diagnostics;
using Zeka.Deploy.Packaging;
using Zeka.Engine.Assets;
using Zeka.Engine.Scene;
using Zeka.Host.Audio;
using Zeka.Host.Core;
using Zeka.Host.Resources;
using Zeka.Player.Tests.Support;
using Zeka.Testing.Audio;

namespace Zeka.Player.Tests.Audio;

/// <summary>
/// The audio manager heard through the player's backend on a null sink, with its clips in packed
/// bundles read by the resource manager: music, sounds, the sound switch, scene changes.
/// </summary>
[Collection(SoundCollection.Name)]
public sealed class CAudioMgrSoundTests : IDisposable
{
    private const int Rate = 44100;
    private static readonly TimeSpan s_Wait = TimeSpan.FromSeconds(10);

    private readonly SoundDeviceFixture m_Device;
    private readonly World m_World = new();
    private readonly TempFolder m_Persistent = new();
    private readonly BundleSourceFolder m_Source = new();
    private readonly Stopwatch m_Clock = Stopwatch.StartNew();
    /// <summary>
    /// Starts at zero and is kept between calls to Step, so the first frame's delta also covers the
    /// setup, and later ones cover the time spent between calls.
    /// </summary>
    private TimeSpan m_LastFrame;

    public CAudioMgrSoundTests(SoundDeviceFixture device)
    {
        m_Device = device;
        World.Current = m_World;
        m_World.App.PersistentPath = m_Persistent.Path;
        if (device.Backend is not null)
        {
            m_World.Audio.Backend = device.Backend;
        }
    }

    public void Dispose()
    {
        m_Source.Dispose();
        m_Persistent.Dispose();
    }

    [SoundFact]
    public void MusicGoesOnAcrossASceneChangeAndSoundsAreSilentWhileTheSoundSwitchIsOff()
    {
        m_Source
            .Add("music_town", "town.wav", WavFile.Tone(440, 3.0, Rate, amplitude: 0.4))
            .Add("sound_coin", "coin.wav", WavFile.Tone(880, 0.8, Rate, amplitude: 0.4));
        BundleSourceFolder.WriteAll(BundleBuilder.Build(m_Source.GameFolder), CAppConst.AssetBundleRootPath);
        CResourceMgr.Instance.Init();
        CAudioMgr mgr = CAudioMgr.Instance;
        mgr.Init();
        using PulseRecording recording = m_Device.Server!.Record(Rate);
        // Waits for a tenth of a second of samples, so that the recording is known to run before
        // the music starts.
        recording.WaitForCount(Rate / 10, s_Wait);

        mgr.PlayMusic("town", true);
        Assert.True(mgr.MusicPlayer!.Clip!.IsStreamed);
        short[] before = Listen(recording, 0.6);
        Assert.InRange(ToneMeasure.ZeroCrossingFrequency(before, Rate), 436, 444);

        m_World.LoadScene(SceneTemplate.Parse("""{ "objects": [ { "name": "battle" } ] }"""));
        short[] after = Listen(recording, 0.6);
        Assert.InRange(ToneMeasure.ZeroCrossingFrequency(after, Rate), 436, 444);

        mgr.StopMusic();
        // The result is dropped on purpose: these 0.45 seconds of frames let the last of the music
        // drain before silence is measured.
        Listen(recording, 0.2);
        mgr.soundSwitch = false;
        mgr.PlaySound("coin", false, false);
        short[] muted = Listen(recording, 0.5);
        Assert.InRange(ToneMeasure.Rms(muted), 0, 0.001);

        mgr.soundSwitch = true;
        // By now about 1.25 seconds have passed since the muted call, longer than the 0.8 second
        // coin, so a tone heard next can only come from the new call.
        Step(TimeSpan.FromSeconds(0.5));
        mgr.PlaySound("coin", false, false);
        short[] heard = Listen(recording, 0.5);
        Assert.InRange(ToneMeasure.ZeroCrossingFrequency(heard, Rate), 875, 885);
        // The weak 440 Hz part shows that switching sounds on did not bring the stopped music
        // back.
        Assert.True(ToneMeasure.Magnitude(heard, Rate, 880) > 10 * ToneMeasure.Magnitude(heard, Rate, 440));
    }

    /// <summary>Runs frames for <paramref name="seconds"/> plus the device's delay and returns what was recorded in the last <paramref name="seconds"/> of it, less its edges.</summary>
    private short[] Listen(PulseRecording recording, double seconds)
    {
        Step(TimeSpan.FromSeconds(0.25));
        int from = recording.Count;
        Step(TimeSpan.FromSeconds(seconds));
        // Keeps 80% of the period: 0.6 seconds gives about 21168 samples, or 0.48 seconds. The
        // shorter slice leaves room for samples that arrive late, as no frames run during the wait
        // below.
        int length = (int)(Rate * seconds * 0.8);
        recording.WaitForCount(from + length, s_Wait);
        return recording.Samples(from, length);
    }

    private void Step(TimeSpan duration)
    {
        TimeSpan end = m_Clock.Elapsed + duration;
        while (m_Clock.Elapsed < end)
        {
            Thread.Sleep(16);
            TimeSpan now = m_Clock.Elapsed;
            m_World.Step((float)(now - m_LastFrame).TotalSeconds);
            m_LastFrame = now;
        }
    }
}
