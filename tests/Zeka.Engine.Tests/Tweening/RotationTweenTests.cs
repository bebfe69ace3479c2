/*
 * Checks rotation tweens: the way they turn, world against local targets, delay and looping. Each
 * test starts a tween on a TweenWorld's transform, steps the world and reads the angles back. A
 * step without a time argument is an eighth of a second, so 8 steps make up one second. Angles are
 * compared through AngleNear or AngleBetween, because one orientation can be written with
 * different numbers.
 */
using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;

namespace Zeka.Engine.Tests.Tweening;

public sealed class RotationTweenTests
{
    // Start z, end z, the z seen a quarter, half and all the way through (linear, 1 s).
    [Theory]
    [InlineData(350f, 10f, 355f, 0f, 10f)]
    [InlineData(10f, 350f, 5f, 0f, 350f)]
    [InlineData(0f, 270f, 337.5f, 315f, 270f)]
    [InlineData(30f, 750f, 30f, 30f, 30f)]
    [InlineData(0f, 90f, 22.5f, 45f, 90f)]
    public void TurnsTheShortestWay(float from, float to, float quarter, float half, float end)
    {
        using var w = new TweenWorld();
        w.Transform.EulerAngles = new Vector3(0f, 0f, from);
        w.Transform.TweenRotation(new Vector3(0f, 0f, to), 1f).SetEase(Ease.Linear);

        // After a quarter of the second, 350 to 10 has gone 5 of its 20 degrees forward, to 355. 0
        // to 270 goes 90 degrees backward, so it stands at 337.5. 30 to 750 is two whole turns,
        // which leaves nothing to turn.
        w.Step(2);
        AngleNear(quarter, w.Transform.EulerAngles.Z);
        w.Step(2);
        AngleNear(half, w.Transform.EulerAngles.Z);
        w.Step(4);
        AngleNear(end, w.Transform.EulerAngles.Z);
    }

    [Fact]
    public void ReachesAFullEulerTargetAndNeverTurnsMoreThanHalfATurn()
    {
        using var w = new TweenWorld();
        var parent = new SceneObject("parent", w.World, null);
        parent.Transform.EulerAngles = new Vector3(0f, 40f, 0f);
        // The parent's 40 degree turn makes local and world rotation differ, so a world target
        // applied as a local one would miss.
        w.Transform.SetParent(parent.Transform, false);
        w.Transform.EulerAngles = new Vector3(10f, 20f, 30f);
        Quaternion start = w.Transform.Rotation;
        Quaternion target = EulerMath.ToQuaternion(new Vector3(-60f, 200f, 95f));

        w.Transform.TweenRotation(new Vector3(-60f, 200f, 95f), 1f).SetEase(Ease.Linear);
        float total = 0f;
        Quaternion last = start;
        for (int i = 0; i < 8; i++)
        {
            w.Step();
            total += AngleBetween(last, w.Transform.Rotation);
            last = w.Transform.Rotation;
        }

        Assert.True(AngleBetween(target, w.Transform.Rotation) < 0.01f);
        Assert.True(total <= 180.01f, $"turned {total} degrees");
        // The angles turned in each step add up to the direct angle between start and target only
        // if the turn follows a single arc without detours.
        TweenWorld.Near(AngleBetween(start, target), total, 0.05f);
    }

    [Fact]
    public void LocalRotationYoyoTurnsThereAndBackAfterADelay()
    {
        using var w = new TweenWorld();
        var parent = new SceneObject("parent", w.World, null);
        parent.Transform.EulerAngles = new Vector3(0f, 0f, 45f);
        w.Transform.SetParent(parent.Transform, false);
        int done = 0;
        w.Transform.TweenLocalRotation(new Vector3(0f, 0f, 90f), 0.5f)
            .SetEase(Ease.Linear)
            .SetDelay(1f)
            .SetLoops(3, LoopType.Yoyo)
            .OnComplete(() => done++);

        w.Step(8);
        AngleNear(0f, w.Transform.LocalEulerAngles.Z);
        w.Step(4);
        AngleNear(90f, w.Transform.LocalEulerAngles.Z);
        // The tween drives the local angle; the parent's 45 degrees come on top in world space.
        AngleNear(135f, w.Transform.EulerAngles.Z);
        w.Step(2);
        AngleNear(45f, w.Transform.LocalEulerAngles.Z);
        // These 0.75 s finish the way back and play the whole third pass. The delay is spent once:
        // 1 + 3 * 0.5 s is 20 steps.
        w.Step(6);
        AngleNear(90f, w.Transform.LocalEulerAngles.Z);
        Assert.Equal(1, done);
    }

    [Fact]
    public void IncrementalRotationKeepsTurning()
    {
        using var w = new TweenWorld();
        w.Transform.TweenRotation(new Vector3(0f, 0f, 90f), 0.25f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        // A loop takes two steps and adds 90 degrees, so five steps are 2.5 loops, or 225 degrees.
        w.Step(5);
        AngleNear(225f, w.Transform.EulerAngles.Z);
        w.Step();
        AngleNear(270f, w.Transform.EulerAngles.Z);
    }

    private static void AngleNear(float expected, float actual)
    {
        // Wraps the difference into -180 to 180, so 359.995 against 0 counts as 0.005 apart. C#'s
        // % keeps the sign, and adding 540 makes the value positive before the second %.
        float diff = MathF.Abs(((actual - expected) % 360f + 540f) % 360f - 180f);
        Assert.True(diff < 0.01f, $"expected {expected} degrees, got {actual}");
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the Abs. Rounding can lift
        // the dot product above 1, where Acos returns NaN, hence the Min.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
