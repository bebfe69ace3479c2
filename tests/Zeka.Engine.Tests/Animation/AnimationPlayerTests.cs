/*
 * Drives an AnimationPlayer through a live World and checks the transform and canvas group values
 * it leaves behind. xUnit builds a fresh instance for each case, so the constructor supplies a new
 * world, a log sink and one object starting at (0, 7, 3); the tests then give the player clips and
 * advance time only through Step. World.Current and the sinks of EngineLog are static, which is
 * why the constructor sets the former before building the scene and Dispose takes the sink out
 * again.
 */
using System.Numerics;
using Zeka.Engine.Animation;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.Animation;

public sealed class AnimationPlayerTests : IDisposable
{
    /// <summary>
    /// Sixty of these steps make one second of clip time at speed 1.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly World m_World = new();
    private readonly MemoryLogSink m_Log = new();
    private readonly SceneObject m_Object;
    private readonly AnimationPlayer m_Player;

    public AnimationPlayerTests()
    {
        World.Current = m_World;
        EngineLog.AddSink(m_Log);
        m_Object = new SceneObject("mover", m_World, null);
        // Non-zero Y and Z reveal a player that writes the whole position when only X has a curve.
        m_Object.Transform.LocalPosition = new Vector3(0, 7, 3);
        m_Player = m_Object.AddComponent<AnimationPlayer>();
    }

    public void Dispose() => EngineLog.RemoveSink(m_Log);

    [Fact]
    public void AClipPlaysByItselfEndsOnItsLastFrameAndLeavesOtherAxesAlone()
    {
        var clip = new AnimationClip("slide");
        clip.SetCurve(AnimatedProperty.PositionX, AnimationCurve.Linear(0f, 0f, 1f, 10f));
        clip.SetCurve(AnimatedProperty.ScaleY, AnimationCurve.Linear(0f, 1f, 1f, 3f));
        m_Player.Clip = clip;

        // Plays by itself from the first frame.
        Step(30);
        // 30 frames are 0.5 s, half way from 0 to 10; three decimals absorb the rounding of the
        // repeated 1/60.
        Assert.Equal(5f, m_Object.Transform.LocalPosition.X, 3);
        Step(29);
        // 59 frames are about 0.983 s, just short of the end at 1 s, so the 60th must finish the
        // clip. The exact vector comparisons below hold only if the final pose is taken at the
        // clip's end and not at the summed-up time.
        Assert.True(m_Player.IsPlaying);
        Step(1);
        Assert.False(m_Player.IsPlaying);
        Assert.Equal(new Vector3(10, 7, 3), m_Object.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 3, 1), m_Object.Transform.LocalScale);
    }

    /// <summary>
    /// 75 frames are 1.25 s. Forward, Loop wraps that to 0.25 and PingPong turns back to 0.75. At
    /// speed -1 the expected values fit a play that begins at the end: 1 - 1.25 = -0.25, which
    /// wraps to 0.75, reflects to 0.25 or clamps to 0.
    /// </summary>
    [Theory]
    // wrap mode, speed, frames of 1/60 s, x on the line from 0 at 0 s to 1 at 1 s
    [InlineData(WrapMode.Loop, 1f, 75, 0.25f)]
    [InlineData(WrapMode.Loop, 1f, 120, 0f)]
    [InlineData(WrapMode.PingPong, 1f, 75, 0.75f)]
    [InlineData(WrapMode.PingPong, 1f, 150, 0.5f)]
    [InlineData(WrapMode.Clamp, 1f, 75, 1f)]
    [InlineData(WrapMode.Loop, -1f, 75, 0.75f)]
    [InlineData(WrapMode.PingPong, -1f, 75, 0.25f)]
    [InlineData(WrapMode.Clamp, -1f, 75, 0f)]
    public void TheWrapModeDecidesWhereALongPlayIs(WrapMode mode, float speed, int frames, float expected)
    {
        var clip = new AnimationClip("bob") { WrapMode = mode };
        clip.SetCurve(AnimatedProperty.PositionX, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        m_Player.PlayAutomatically = false;
        m_Player.AddClip(clip, "bob").Speed = speed;
        m_Player.Play("bob");

        Step(frames);

        Assert.Equal(expected, m_Object.Transform.LocalPosition.X, 3);
        Assert.Equal(mode != WrapMode.Clamp, m_Player.IsPlaying);
    }

    [Fact]
    public void RotationAndAlphaFollowTheirCurvesAndStopKeepsTheLastValues()
    {
        CanvasGroup group = m_Object.AddComponent<CanvasGroup>();
        var clip = new AnimationClip("spin") { WrapMode = WrapMode.Loop };
        clip.SetCurve(AnimatedProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 2f, 180f));
        clip.SetCurve(AnimatedProperty.Alpha, AnimationCurve.Linear(0f, 1f, 2f, 0f));
        m_Player.PlayAutomatically = false;
        m_Player.AddClip(clip, "spin").Speed = 2f;
        Step(1);
        Assert.False(m_Player.IsPlaying);

        m_Player.Play("spin");
        // Speed 2 for 0.5 s is 1 s into a 2 s clip: 90 of 180 degrees and half of the fade. The
        // ten frames after Stop must move neither value, nor the state's time.
        Step(30);
        m_Player.Stop();
        Step(10);

        Assert.Equal(90f, m_Object.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(1.0, m_Player.GetState("spin")!.NormalizedTime * 2.0, 3);
    }

    [Fact]
    public void AnUnknownClipIsRefusedWithAWarningAndAnEmptyClipDoesNothing()
    {
        Assert.False(m_Player.Play("missing"));
        Assert.Equal(1, m_Log.Count(LogLevel.Warning, "no clip named \"missing\""));
        // No clip has been assigned or added yet, so the nameless Play has nothing to start.
        Assert.False(m_Player.Play());

        m_Player.AddClip(new AnimationClip("empty"), "empty");
        // An empty clip is still a known name, so Play accepts it; it is over after one frame.
        Assert.True(m_Player.Play("empty"));
        Step(1);
        Assert.False(m_Player.IsPlaying);
        Assert.Equal(new Vector3(0, 7, 3), m_Object.Transform.LocalPosition);
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            m_World.Step(Frame);
        }
    }
}
