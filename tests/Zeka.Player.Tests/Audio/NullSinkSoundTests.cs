/*
 * Plays generated tones through the real audio backend and checks the recorded samples for pitch,
 * loudness and stereo side. A typical test builds a source with Source, starts a recording, waits
 * until samples arrive, and calls PlayAndRecord, which drives the world through RunFrames and
 * returns a steady slice from inside the tone. The server and the backend come from the shared
 * fixture, while each test has a world of its own. Playback depends on real time, so frames are
 * stepped by a stopwatch and not by a fixed delta.
 */
using System.Diagnostics;
using System.Numerics;
using Zeka.Engine.Audio;
using Zeka.Engine.Scene;
using Zeka.Player.Audio;
using Zeka.Player.Tests.Support;
using Zeka.Testing.Audio;

namespace Zeka.Player.Tests.Audio;

/// <summary>Real sound through the player's audio backend into a null sink, recorded from its monitor.</summary>
[Collection(SoundCollection.Name)]
public sealed class NullSinkSoundTests
{
    private const int Rate = 44100;
    private static readonly TimeSpan s_Wait = TimeSpan.FromSeconds(10);

    private readonly SoundDeviceFixture m_Device;
    private readonly World m_World = new();

    public NullSinkSoundTests(SoundDeviceFixture device)
    {
        m_Device = device;
        // The tests create scene objects without passing a world, so the current world has to be
        // the one that RunFrames steps.
        World.Current = m_World;
        if (device.Backend is not null)
        {
            m_World.Audio.Backend = device.Backend;
        }
    }

    private PulseAudioServer Server => m_Device.Server!;

    private RaylibAudioBackend Backend => m_Device.Backend!;

    [SoundFact]
    public void ATonePlayedWholeAndOneStreamedBothMeasureAs440Hertz()
    {
        Assert.True(Backend.HasDevice, "the audio device did not open on the private server");
        foreach (AudioClipLoadType loadType in new[] { AudioClipLoadType.DecompressOnLoad, AudioClipLoadType.Streaming })
        {
            AudioSource source = Source(loadType, Vector3.Zero, spatialBlend: 0f);
            // Confirms that the load type took effect; otherwise both rounds could measure the
            // same way of playing.
            Assert.Equal(loadType == AudioClipLoadType.Streaming, source.Clip!.IsStreamed);
            using PulseRecording recording = Server.Record(Rate);
            recording.WaitForCount(Rate / 10, s_Wait);

            short[] tone = PlayAndRecord(source, recording, seconds: 1.0);
            // PlayAndRecord runs frames for 1.3 seconds, so the one second clip has ended by now.
            Assert.False(source.IsPlaying);
            Assert.True(m_World.RealWork.IsIdle, "the world still waits for sound that ended");
            double frequency = ToneMeasure.ZeroCrossingFrequency(tone, Rate);
            Assert.InRange(frequency, 436, 444);
            Assert.True(ToneMeasure.Magnitude(tone, Rate, 440) > 10 * ToneMeasure.Magnitude(tone, Rate, 660), $"{loadType}: 440 Hz is not the strongest tone");
        }
    }

    [SoundFact]
    public void AnOggClipStreamsAsItsToneAndItsHeadersGiveItsLength()
    {
        byte[] ogg = SoxTone.Ogg(440, 1.5);
        Assert.Equal(1.5, AudioFileHeaders.Read(ogg, AudioFileType.Ogg).Length, 3);

        var obj = new SceneObject("ogg");
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Clip = m_World.Audio.LoadClip("ogg", ogg, AudioFileType.Ogg, AudioClipLoadType.Streaming);
        using PulseRecording recording = Server.Record(Rate);
        recording.WaitForCount(Rate / 10, s_Wait);

        short[] tone = PlayAndRecord(source, recording, seconds: 1.5);
        Assert.InRange(ToneMeasure.ZeroCrossingFrequency(tone, Rate), 436, 444);
    }

    [SoundFact]
    public void AMutedSourceIsSilentWhileItPlays()
    {
        AudioSource source = Source(AudioClipLoadType.DecompressOnLoad, Vector3.Zero, spatialBlend: 0f);
        // Set before Play, so that no audible start gets into the recording.
        source.Mute = true;
        using PulseRecording recording = Server.Record(Rate);
        recording.WaitForCount(Rate / 10, s_Wait);
        int from = recording.Count;

        source.Play();

        // While a device plays, a headless run is held to real time.
        Assert.False(m_World.RealWork.IsIdle);
        // The callback runs only in the first 0.45 seconds (0.8 less 0.35), well inside the one
        // second clip, so the source must still be playing at each check.
        RunFrames(TimeSpan.FromSeconds(0.8), () => Assert.True(source.IsPlaying));
        // An empty recording would also measure as silent, so at least half a second of samples is
        // required first.
        Assert.True(recording.Count - from > Rate / 2, "nothing was recorded");
        Assert.InRange(ToneMeasure.Rms(recording.Samples(from)), 0, 0.001);
    }

    /// <summary>
    /// Opens a second backend beside the fixture's, which keeps the device open. The tone lasts 5
    /// seconds and silence is measured little more than a second after it starts, so only closing
    /// the backend can explain the silence.
    /// </summary>
    [SoundFact]
    public void ABackendClosedWhileTheDeviceStaysOpenStopsWhatItPlayed()
    {
        RaylibAudioBackend session = RaylibAudioBackend.Open();
        m_World.Audio.Backend = session;
        AudioSource source = new SceneObject("long").AddComponent<AudioSource>();
        source.Clip = m_World.Audio.LoadClip("long", WavFile.Tone(440, 5.0, Rate, amplitude: 0.5), AudioFileType.Wav, AudioClipLoadType.DecompressOnLoad);
        using PulseRecording recording = Server.Record(Rate);
        recording.WaitForCount(Rate / 10, s_Wait);
        source.Play();
        RunFrames(TimeSpan.FromSeconds(0.3), null);
        // Proves that the tone was audible, without which the silence below would mean nothing.
        Assert.True(recording.WaitForSound(s_Wait, level: 0.003) >= 0, "no sound was recorded");

        // The world gets the fixture's backend first, so it does not hold a disposed one.
        m_World.Audio.Backend = Backend;
        session.Dispose();
        // Gives sound already handed to the device time to play out before the silent half second
        // is taken.
        Thread.Sleep(300);
        int from = recording.Count;
        recording.WaitForCount(from + (Rate / 2), s_Wait);
        Assert.InRange(ToneMeasure.Rms(recording.Samples(from, Rate / 2)), 0, 0.001);
    }

    [SoundFact]
    public void A3DSourceIsQuieterFarFromTheListenerThanNear()
    {
        var ears = new SceneObject("camera");
        ears.AddComponent<AudioListener>();
        // At distance 2 the gain is 18/19 and at 15 it is 5/19, a ratio of 3.6; the limit of 2.5
        // below leaves room for measuring error.
        double near = Loudness(new Vector3(2, 0, 0));
        double far = Loudness(new Vector3(0, 15, 0));

        // Linear rolloff from 1 to 20: gains 0.95 and 0.26.
        Assert.True(near > 2.5 * far, $"near {near:F4}, far {far:F4}");
        // A silent far source would pass the comparison above, so it must be heard as well.
        Assert.True(far > 0.005, $"the far source was silent ({far:F4})");
    }

    [SoundFact]
    public void ASourceOnTheListenersRightIsHeardOnTheRight()
    {
        var ears = new SceneObject("camera");
        ears.AddComponent<AudioListener>();
        AudioSource source = Source(AudioClipLoadType.DecompressOnLoad, new Vector3(3, 0, 0), spatialBlend: 1f);
        using PulseRecording recording = Server.Record(Rate, channels: 2);
        // Samples of both channels are counted, so a fifth of the rate is a tenth of a second in
        // stereo.
        recording.WaitForCount(Rate / 5, s_Wait);

        short[] stereo = PlayAndRecord(source, recording, seconds: 1.0);
        // Samples alternate left and right, and PlayAndRecord starts its slice on a left one, so
        // even indexes are the left channel.
        short[] left = stereo.Where((_, i) => i % 2 == 0).ToArray();
        short[] right = stereo.Where((_, i) => i % 2 == 1).ToArray();
        Assert.True(ToneMeasure.Rms(right) > 4 * ToneMeasure.Rms(left), $"left {ToneMeasure.Rms(left):F4}, right {ToneMeasure.Rms(right):F4}");
    }

    /// <summary>
    /// Returns the RMS level of a fully spatial tone at the position. The clip ends before the
    /// method returns, so two calls in a row do not overlap.
    /// </summary>
    private double Loudness(Vector3 position)
    {
        AudioSource source = Source(AudioClipLoadType.DecompressOnLoad, position, spatialBlend: 1f);
        using PulseRecording recording = Server.Record(Rate);
        recording.WaitForCount(Rate / 10, s_Wait);
        return ToneMeasure.Rms(PlayAndRecord(source, recording, seconds: 1.0));
    }

    /// <summary>
    /// Plays the source to its end at real time and returns the middle of what was recorded after it
    /// started (whole frames: a stereo recording starts on a left sample).
    /// </summary>
    private short[] PlayAndRecord(AudioSource source, PulseRecording recording, double seconds)
    {
        int channels = recording.Channels;
        int from = recording.Count;
        source.Play();
        RunFrames(TimeSpan.FromSeconds(seconds + 0.3), null);
        // Searches only from the mark taken before Play, so earlier sound in the recording is not
        // mistaken for this one.
        int start = recording.WaitForSound(s_Wait, level: 0.003, from: from);
        Assert.True(start >= 0, "no sound was recorded");
        // Skips a tenth of a second past the onset, then rounds down to a whole frame. In stereo a
        // start of 1001 gives 9821, which becomes 9820, a left sample.
        int first = (start + (Rate / 10 * channels)) / channels * channels;
        // Leaves out 0.3 seconds in all: a one second tone is measured from about 0.1 to 0.8
        // seconds, clear of its start and end.
        int length = (int)(Rate * (seconds - 0.3)) * channels;
        recording.WaitForCount(first + length, s_Wait);
        return recording.Samples(first, length);
    }

    /// <summary>
    /// Steps the world about every 16 ms with the time that really passed. The callback is left out
    /// for the last 0.35 seconds, so a duration of that length or less never invokes it.
    /// </summary>
    private void RunFrames(TimeSpan duration, Action? eachFrame)
    {
        var clock = Stopwatch.StartNew();
        TimeSpan last = TimeSpan.Zero;
        while (clock.Elapsed < duration)
        {
            Thread.Sleep(16);
            TimeSpan now = clock.Elapsed;
            m_World.Step((float)(now - last).TotalSeconds);
            last = now;
            if (clock.Elapsed < duration - TimeSpan.FromSeconds(0.35))
            {
                eachFrame?.Invoke();
            }
        }
    }

    /// <summary>
    /// Builds a source with a 440 Hz tone of one second, the length callers pass to PlayAndRecord.
    /// The linear rolloff from 1 to 20 sets the gains the distance test relies on; a blend of 0 is
    /// used where position should not matter.
    /// </summary>
    private AudioSource Source(AudioClipLoadType loadType, Vector3 position, float spatialBlend)
    {
        var obj = new SceneObject("tone");
        obj.Transform.Position = position;
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Clip = m_World.Audio.LoadClip("tone", WavFile.Tone(440, 1.0, Rate, amplitude: 0.5), AudioFileType.Wav, loadType);
        source.SpatialBlend = spatialBlend;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MinDistance = 1f;
        source.MaxDistance = 20f;
        return source;
    }
}
