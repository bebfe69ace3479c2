/*
 * Steps a World at 60 frames a second and checks when an AudioSource plays, pauses, wraps and
 * stops. MakeSource puts a source on a new object, Clip makes a tone of a chosen length, and Step
 * advances the world, which is what moves a source's clock. The world has no sound device unless a
 * test replaces its backend, as the one with RefusingBackend does.
 */
using Zeka.Engine.Audio;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Audio;

/// <summary>Without a device, sources keep their state and timing from the clip's length on unscaled time.</summary>
public sealed class AudioSourceTimingTests
{
    private const float Frame = 1f / 60f;

    private readonly World m_World = new();

    public AudioSourceTimingTests()
    {
        World.Current = m_World;
    }

    /// <summary>
    /// The frame count is the clip's 1 second times 60, divided by pitch: pitch 2 ends after 30
    /// frames and pitch 0.5 after 120. The test checks the frame before the end as well as the end
    /// itself, so stopping early fails too.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 60)]
    [InlineData(2f, false, 30)]
    [InlineData(0.5f, false, 120)]
    public void NonLoopingSourceStopsWhenItsClipEnds(float pitch, bool loop, int frames)
    {
        AudioSource source = MakeSource(Clip(1.0));
        source.Pitch = pitch;
        source.Loop = loop;
        source.Play();

        // Without a device nothing real is waited for: a headless run goes as fast as it can.
        Step(frames - 1);
        Assert.True(source.IsPlaying);
        Assert.True(m_World.RealWork.IsIdle);
        Step(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, m_World.Audio.ActiveCount);
    }

    [Fact]
    public void LoopingSourceWrapsAndPauseHoldsTheClockOnUnscaledTime()
    {
        AudioSource source = MakeSource(Clip(0.5));
        source.Loop = true;
        // A time scale of 0 would freeze anything that runs on scaled time, so progress here
        // proves that sources do not.
        m_World.Time.TimeScale = 0f;
        source.Play();
        Step(45);
        Assert.True(source.IsPlaying);
        // 45 frames are 0.75 seconds; less one pass of the 0.5 second clip, that leaves 0.25.
        Assert.Equal(0.25f, source.Time, 3);

        source.Pause();
        Step(100);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.25f, source.Time, 3);

        source.UnPause();
        // 30 frames are exactly one pass of the clip, so the time returns to 0.25. Had the 100
        // paused frames counted, it would differ.
        Step(30);
        Assert.Equal(0.25f, source.Time, 3);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying || source.IsPaused);
    }

    [Fact]
    public void DeactivatingTheObjectStopsAndUnloadingTheClipStopsEverySource()
    {
        AudioClip clip = Clip(2.0);
        AudioSource a = MakeSource(clip);
        AudioSource b = MakeSource(clip);
        a.Play();
        b.Play();

        a.SceneObject.SetActive(false);
        Assert.False(a.IsPlaying);
        a.SceneObject.SetActive(true);

        a.Play();
        clip.Unload();
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        // An unloaded clip also cannot be started again, so Play leaves the source stopped and
        // nothing counts as active.
        b.Play();
        Assert.False(b.IsPlaying);
        Assert.Equal(0, m_World.Audio.ActiveCount);
    }

    [Fact]
    public void ReplacingTheClipStopsTheSource()
    {
        AudioSource source = MakeSource(Clip(2.0));
        source.Play();
        source.Clip = Clip(1.0);
        Assert.False(source.IsPlaying);
        source.Play();
        // 60 frames are enough for the new 1 second clip but not for the old 2 second one, so
        // stopping here shows that the new length is used.
        Step(60);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void TheLogSaysOnceThatSoundIsOff()
    {
        using var log = new LogCapture();
        AudioSource source = MakeSource(Clip(0.1));
        source.Play();
        source.Play();
        // A second source plays too, which shows that the message is limited for the whole world
        // and not for each source.
        MakeSource(Clip(0.1)).Play();

        Assert.Single(log.Sink.Entries, e => e.Message.Contains("sound is off", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayingADisabledSourceWarnsAndPlaysNothing()
    {
        using var log = new LogCapture();
        AudioSource source = MakeSource(Clip(1.0));
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void AClipTheDeviceRefusesIsLoggedAndPlaysNothing()
    {
        using var log = new LogCapture();
        AudioSource source = MakeSource(Clip(1.0));
        // The clip loads before the backend is replaced, so the refusal can only come from playing
        // it.
        m_World.Audio.Backend = new RefusingBackend();
        source.Play();
        m_World.Step(Frame);

        Assert.False(source.IsPlaying);
        Assert.Contains(log.Errors, e => e.Message.Contains("clip tone cannot play: no decoder", StringComparison.Ordinal));
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            m_World.Step(Frame);
        }
    }

    private AudioClip Clip(double seconds) =>
        m_World.Audio.LoadClip("tone", WavFile.Tone(440, seconds, 8000), AudioFileType.Wav);

    private static AudioSource MakeSource(AudioClip clip)
    {
        var obj = new SceneObject("sound");
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// Reports a device, so that a source really asks for decoding instead of keeping time without
    /// sound, and then refuses. The exception's text must reach the logged error along with the
    /// clip's name.
    /// </summary>
    private sealed class RefusingBackend : IAudioBackend
    {
        public bool HasDevice => true;

        public IAudioClipData Decode(byte[] data, AudioFileType type, bool stream) => throw new InvalidDataException("no decoder");

        public IAudioVoice CreateVoice(IAudioClipData clip) => throw new InvalidDataException("no decoder");

        public void Update()
        {
        }
    }
}
