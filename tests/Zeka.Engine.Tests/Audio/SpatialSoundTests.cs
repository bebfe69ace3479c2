/*
 * Checks how distance and direction turn into loudness and left-right pan. The first tests call
 * Attenuation.Gain directly; the others place sources with the Source helper, step the world and
 * read AudibleGain and AudiblePan, which follow positions only when the world steps. The gain
 * heard is the source's volume times the rolloff, and Source uses linear rolloff from a distance
 * of 1 so that the expected numbers can be worked out by hand.
 */
using System.Numerics;
using Zeka.Engine.Animation;
using Zeka.Engine.Audio;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Audio;

public sealed class SpatialSoundTests
{
    private readonly World m_World = new();

    public SpatialSoundTests()
    {
        World.Current = m_World;
    }

    /// <summary>
    /// Logarithmic gain is min / distance, with the distance held between min and max: at 4 it is
    /// 1/4, and at 400 it stays at 1/100 and never reaches silence. Linear falls from 1 at min to 0
    /// at max, so 6 between 1 and 11 gives 0.5. Custom without a curve falls from distance 0 and
    /// ignores min: 2.5 of 10 gives 0.75.
    /// </summary>
    [Theory]
    // mode, distance, min, max, expected gain
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f, 100f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 1f, 100f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 400f, 1f, 100f, 0.01f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f, 11f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 6f, 1f, 11f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 1f, 11f, 0f)]
    [InlineData(AudioRolloffMode.Custom, 0f, 1f, 10f, 1f)]
    [InlineData(AudioRolloffMode.Custom, 2.5f, 1f, 10f, 0.75f)]
    [InlineData(AudioRolloffMode.Custom, 10f, 1f, 10f, 0f)]
    [InlineData(AudioRolloffMode.Custom, 30f, 1f, 10f, 0f)]
    public void RolloffModesFadeAsDocumented(AudioRolloffMode mode, float distance, float min, float max, float expected)
    {
        Assert.Equal(expected, Attenuation.Gain(mode, distance, min, max, null), 4);
    }

    [Fact]
    public void ACustomCurveIsReadOverDistanceByMaxDistance()
    {
        var curve = AnimationCurve.Polyline((0f, 1f), (0.5f, 1f), (1f, 0.2f));
        Assert.Equal(1f, Attenuation.Gain(AudioRolloffMode.Custom, 5f, 1f, 10f, curve), 4);
        // 7.5 of 10 is 0.75 on the curve, halfway between (0.5, 1) and (1, 0.2), which gives 0.6.
        Assert.Equal(0.6f, Attenuation.Gain(AudioRolloffMode.Custom, 7.5f, 1f, 10f, curve), 4);
    }

    [Fact]
    public void AFarSourceIsQuieterThanANearOneAndAFlatOneIgnoresDistance()
    {
        var ears = new SceneObject("camera");
        ears.Transform.Position = new Vector3(100, 0, 0);
        ears.AddComponent<AudioListener>();

        AudioSource near = Source(new Vector3(101, 0, 0), spatialBlend: 1f);
        AudioSource far = Source(new Vector3(100, 8, 0), spatialBlend: 1f, volume: 0.5f);
        AudioSource flat = Source(new Vector3(-1000, 0, 0), spatialBlend: 0f, volume: 0.5f);
        m_World.Step(1f / 60f);

        Assert.Equal(1f, near.AudibleGain, 4);
        // The far source is 8 units from the listener, so it has gone 8 - 1 = 7 of the 19 units
        // between the minimum distance 1 and the maximum 20. Its volume of 0.5 scales what is
        // left.
        Assert.Equal(0.5f * (1f - (7f / 19f)), far.AudibleGain, 3);
        Assert.Equal(0.5f, flat.AudibleGain, 4);
        Assert.Equal(1f, near.AudiblePan, 3);
        // The far source is straight above the listener, neither left nor right, so its pan is 0
        // while the near one, on the +X side, is fully right.
        Assert.Equal(0f, far.AudiblePan, 3);
    }

    [Fact]
    public void WithoutAListenerTheWorldOriginHearsAndASourceFollowsItsObject()
    {
        AudioSource source = Source(new Vector3(0, 11, 0), spatialBlend: 1f, volume: 0.5f, maxDistance: 11f);
        m_World.Step(1f / 60f);
        // The source is 11 units from the origin, exactly its maximum distance, where linear
        // rolloff reaches 0.
        Assert.Equal(0f, source.AudibleGain, 4);

        source.Transform.Position = new Vector3(-1, 0, 0);
        m_World.Step(1f / 60f);
        Assert.Equal(0.5f, source.AudibleGain, 4);
        Assert.Equal(-1f, source.AudiblePan, 3);
    }

    [Fact]
    public void SettingsThatAreNotNumbersAreIgnoredAndABadPositionIsSilent()
    {
        AudioSource source = Source(new Vector3(float.NaN, 0, 0), spatialBlend: 1f);
        source.Pitch = float.NaN;
        source.Volume = float.NaN;
        source.MinDistance = float.NaN;
        source.SpatialBlend = float.PositiveInfinity;
        m_World.Step(1f / 60f);

        // The setters drop NaN and infinity and keep the earlier value, here 1 for all four.
        Assert.Equal((1f, 1f, 1f, 1f), (source.Pitch, source.Volume, source.MinDistance, source.SpatialBlend));
        Assert.Equal((0f, 0f), (source.AudibleGain, source.AudiblePan));
        // With the step above these make 61 frames, past the end of the 1 second clip: a source
        // silenced by its position still runs its clock and stops.
        for (int i = 0; i < 60; i++)
        {
            m_World.Step(1f / 60f);
        }

        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Play comes last, so that the source starts with its clip and settings in place. The gain can
    /// be read after the next world step.
    /// </summary>
    private AudioSource Source(Vector3 position, float spatialBlend, float volume = 1f, float maxDistance = 20f)
    {
        var obj = new SceneObject("sound");
        obj.Transform.Position = position;
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Clip = m_World.Audio.LoadClip("tone", WavFile.Tone(440, 1, 8000), AudioFileType.Wav);
        source.Volume = volume;
        source.SpatialBlend = spatialBlend;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MinDistance = 1f;
        source.MaxDistance = maxDistance;
        source.Play();
        return source;
    }
}
