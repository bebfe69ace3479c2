/*
 * Compares the course of tweens with values worked out by hand, using frames of 1/60 s. Mid-way
 * values are mostly checked within a tolerance, since the frame times add up in floats, while end
 * values are mostly checked for exact equality because a tween lands on its end. TweenWorld
 * supplies the usual target, and extra scene objects are added where several tweens run side by
 * side. Tests that sample each frame step the world in their own loop.
 */
using System.Numerics;
using Zeka.Engine.Animation;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.Tweening;

/// <summary>Custom eases, path tweens, rotate modes, axis constraints, scrambling and tweens of plain values.</summary>
public sealed class TweenShapeTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void StopMotionHoldsTheValueBetweenSteps()
    {
        using var w = new TweenWorld();
        // Four steps a second hold the value for 0.25 s each, so over one second it goes 0, 2, 4,
        // 6 and then 8.
        w.Transform.TweenPosition(new Vector3(8f, 0f, 0f), 1f).SetEase(EaseFactory.StopMotion(4, Ease.Linear));

        var seen = new List<float>();
        for (int frame = 1; frame <= 60; frame++)
        {
            w.World.Step(Dt);
            seen.Add(w.X);
        }

        // Frames 1-14 hold the start; the step of 0.25 s lands on frame 15 exactly, and so on.
        Assert.All(seen.Take(14), x => Assert.Equal(0f, x));
        Assert.All(seen.Skip(14).Take(15), x => TweenWorld.Near(2f, x));
        // Index 58 is frame 59, which still holds the third step; only frame 60 goes to the end.
        TweenWorld.Near(6f, seen[58]);
        Assert.Equal(8f, seen[59]);
    }

    [Fact]
    public void CurveAndFunctionEasesAreReadOverTheirOwnRange()
    {
        using var w = new TweenWorld();
        var other = new SceneObject("other", w.World, null);
        // A curve whose keys run from 2 to 4 in time: half way through the tween reads time 3.
        var curve = AnimationCurve.Polyline((2f, 0f), (3f, 0.8f), (4f, 1f));
        w.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(curve);
        // Half way the cube gives 0.125, so the position is 1.25.
        other.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(EaseFactory.FromFunction(t => t * t * t));
        var thrower = new SceneObject("thrower", w.World, null);
        // An ease that throws does not stop its tween. The error is logged and linear takes over,
        // which gives 5 half way.
        thrower.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f).SetEase((t, d) => throw new InvalidOperationException("bad ease"));

        w.Step(30, Dt);
        TweenWorld.Near(8f, w.X, 1e-3f);
        TweenWorld.Near(1.25f, other.Transform.Position.X, 1e-3f);
        TweenWorld.Near(5f, thrower.Transform.Position.X, 1e-3f);
        Assert.True(w.Log.Contains(LogLevel.Error, "linear is used"));
        w.Step(30, Dt);
        Assert.Equal(10f, w.X);
    }

    [Fact]
    public void ALinearPathRunsThroughItsWaypointsAtEvenSpeedFacingTheWay()
    {
        using var w = new TweenWorld();
        // The path starts at the transform's position, the origin, so its legs are 3 and 4 long.
        // Even speed over the length of 7 gives 1.75 after a quarter, still on the first leg, and
        // 3.5 after half, which is 0.5 up the second leg.
        Tween path = w.Transform.TweenPath([new Vector3(3f, 0f, 0f), new Vector3(3f, 4f, 0f)], 1f, PathType.Linear, PathMode.Sidescroller2D)
            .SetLookAt(0.01f).SetEase(Ease.Linear);

        w.Step(15, Dt);
        TweenWorld.Near(new Vector3(1.75f, 0f, 0f), w.Transform.Position, 1e-3f);
        TweenWorld.Near(0f, EulerMath.FromQuaternion(w.Transform.Rotation).Z, 1e-2f);

        w.Step(15, Dt);
        TweenWorld.Near(new Vector3(3f, 0.5f, 0f), w.Transform.Position, 1e-3f);
        TweenWorld.Near(90f, EulerMath.FromQuaternion(w.Transform.Rotation).Z, 1e-2f);

        w.Step(30, Dt);
        Assert.Equal(new Vector3(3f, 4f, 0f), w.Transform.Position);
        // At the end there is no path left to look along, and the heading of the last leg has to
        // stay.
        TweenWorld.Near(90f, EulerMath.FromQuaternion(w.Transform.Rotation).Z, 1e-2f);
        Assert.False(path.IsActive);
    }

    [Theory]
    [InlineData(PathMode.Full3D)]
    [InlineData(PathMode.TopDown2D)]
    [InlineData(PathMode.Ignore)]
    public void ACurvedPathPassesThroughEachWaypointAndTurnsByItsMode(PathMode mode)
    {
        using var w = new TweenWorld();
        Vector3[] points = [new Vector3(2f, 0f, 2f), new Vector3(4f, 0f, 0f)];
        w.Transform.TweenPath(points, 1f, PathType.CatmullRom, mode).SetLookAt(0.05f).SetEase(Ease.Linear);

        float closest = float.MaxValue;
        for (int frame = 1; frame <= 60; frame++)
        {
            w.World.Step(Dt);
            // The first waypoint may be passed between two frames, so the smallest distance over
            // the run is kept and compared with a tolerance at the end.
            closest = MathF.Min(closest, Vector3.Distance(points[0], w.Transform.Position));
            // The start and both waypoints have Y = 0, so the curve must not leave that plane.
            Assert.Equal(0f, w.Transform.Position.Y, 4);
            if (frame == 5 && mode != PathMode.Ignore)
            {
                // Heading up and right at the start: the forward axis points there, kept level.
                Vector3 forward = Vector3.Transform(Vector3.UnitZ, w.Transform.Rotation);
                Assert.True(forward.X > 0.3f && forward.Z > 0.3f && MathF.Abs(forward.Y) < 1e-3f, forward.ToString());
            }
        }

        Assert.True(closest < 0.05f, closest.ToString());
        Assert.Equal(points[1], w.Transform.Position);
        if (mode == PathMode.Ignore)
        {
            // In this mode SetLookAt has no effect on the rotation, which stays untouched for the
            // whole path.
            Assert.Equal(Quaternion.Identity, w.Transform.Rotation);
        }
    }

    [Fact]
    public void APathFromTheEndRunsBackAndAPathWithoutWaypointsIsRefused()
    {
        using var w = new TweenWorld();
        w.Transform.Position = new Vector3(0f, 1f, 0f);
        // From puts the transform on the last waypoint at once and runs the path backwards to
        // where it stood. Both legs are 2 long, so half the time brings it to the corner at (2, 1,
        // 0).
        w.Transform.TweenPath([new Vector3(2f, 1f, 0f), new Vector3(2f, 3f, 0f)], 1f).SetEase(Ease.Linear).From();
        Assert.Equal(new Vector3(2f, 3f, 0f), w.Transform.Position);
        w.Step(30, Dt);
        TweenWorld.Near(new Vector3(2f, 1f, 0f), w.Transform.Position, 1e-3f);
        w.Step(30, Dt);
        Assert.Equal(new Vector3(0f, 1f, 0f), w.Transform.Position);

        // An empty list gives an inactive tween and a warning, not an exception.
        Assert.False(w.Transform.TweenPath([], 1f).IsActive);
        Assert.True(w.Log.Contains(LogLevel.Warning, "at least one waypoint"));
    }

    /// <summary>
    /// Angles are read back between 0 and 360. Adding -270 is at -67.5 after a quarter, read as
    /// 292.5, and ends at 90. Fast takes the short way to 270, a turn of -90, so its quarter is
    /// -22.5, read as 337.5. FastBeyond360 makes both full turns of 720 and passes 180.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.FastBeyond360, 720f, 180f, 0f)]
    [InlineData(RotateMode.WorldAxisAdd, 450f, 112.5f, 90f)]
    [InlineData(RotateMode.LocalAxisAdd, -270f, 292.5f, 90f)]
    [InlineData(RotateMode.Fast, 270f, 337.5f, 270f)]
    public void RotateModesTurnAsFarAsTheySay(RotateMode mode, float z, float quarterZ, float endZ)
    {
        using var w = new TweenWorld();
        w.Transform.TweenRotation(new Vector3(0f, 0f, z), 1f, mode).SetEase(Ease.Linear);

        w.Step(15, Dt);
        TweenWorld.Near(quarterZ, EulerMath.FromQuaternion(w.Transform.Rotation).Z, 1e-2f);
        w.Step(45, Dt);
        // The remainder folds a reading of 360 onto 0, the end that the 720 row expects.
        TweenWorld.Near(endZ, EulerMath.FromQuaternion(w.Transform.Rotation).Z % 360f, 1e-2f);
    }

    [Fact]
    public void AnAxisConstraintLeavesTheOtherAxesToOtherCode()
    {
        using var w = new TweenWorld();
        w.Transform.Position = new Vector3(0f, 5f, 7f);
        // Two tweens run on one transform at the same time. Each may write only its own axis, or
        // the later one would undo the other; Z has no tween and must keep its 7.
        w.Transform.TweenPositionX(4f, 0.5f).SetEase(Ease.Linear);
        Tween y = w.Transform.TweenPositionY(1f, 0.5f).SetEase(Ease.Linear);

        w.Step(15, Dt);
        TweenWorld.Near(new Vector3(2f, 3f, 7f), w.Transform.Position, 1e-3f);
        w.Step(15, Dt);
        Assert.Equal(new Vector3(4f, 1f, 7f), w.Transform.Position);
        Assert.False(y.IsActive);
    }

    [Theory]
    [InlineData(ScrambleMode.Numerals, null, "0123456789")]
    [InlineData(ScrambleMode.Uppercase, null, "ABCDEFGHIJKLMNOPQRSTUVWXYZ")]
    [InlineData(ScrambleMode.Custom, "*", "*")]
    public void AScrambledTextShowsItsModesCharactersWhereItHasNotReached(ScrambleMode mode, string? custom, string allowed)
    {
        using var w = new TweenWorld();
        string label = "";
        Tweens.ToText(() => label, v => label = v, "hello world", 1f, false, mode, custom).SetEase(Ease.Linear);

        w.Step(30, Dt);
        Assert.Equal(11, label.Length);
        Assert.StartsWith("hello", label, StringComparison.Ordinal);
        // Half of 11 characters is 5.5, which makes index 5 the borderline one. The check before
        // stops at index 4 and this one starts at 6, so neither depends on the rounding.
        Assert.All(label[6..], c => Assert.Contains(c, allowed));
        w.Step(30, Dt);
        Assert.Equal("hello world", label);
    }

    [Fact]
    public void ValueTweensOfVectorsAndColoursGoThroughTheGetterAndSetter()
    {
        using var w = new TweenWorld();
        Vector2 v2 = Vector2.Zero;
        Vector4 v4 = Vector4.One;
        var colour = new Color(0f, 0f, 0f, 1f);
        var image = new SceneObject("image", w.World, new RectTransform()).AddComponent<Image>();

        Tweens.To(() => v2, v => v2 = v, new Vector2(2f, 4f), 0.5f).SetEase(Ease.Linear);
        // The constraint lets only W move, from 1 to 3, so it is 2 half way while the other three
        // parts stay 1.
        Tweens.To(() => v4, v => v4 = v, new Vector4(3f), 0.5f).SetAxisConstraint(AxisConstraint.W).SetEase(Ease.Linear);
        // The image is passed as the target, so this tween ends with that object although it only
        // writes a local variable.
        Tweens.To(() => colour, c => colour = c, new Color(1f, 0.5f, 0f, 0f), 0.5f, image).SetEase(Ease.Linear);
        Tweens.To(() => w.Transform.LocalScale, s => w.Transform.LocalScale = s, new Vector3(3f), 0.5f).SetEase(Ease.Linear);

        w.Step(15, Dt);
        Assert.Equal(new Vector2(1f, 2f), v2);
        Assert.Equal(new Vector4(1f, 1f, 1f, 2f), v4);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), colour);
        TweenWorld.Near(new Vector3(2f), w.Transform.LocalScale);

        // A target destroyed mid-way stops its tween quietly.
        SceneObject.Destroy(image.SceneObject);
        w.Step(15, Dt);
        // The colour stays at its half-way value after the image is gone, while the vector tween
        // started beside it runs on to its end.
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), colour);
        Assert.Equal(new Vector2(2f, 4f), v2);
    }

    [Fact]
    public void RelativeEndsCountFromTheStartValue()
    {
        using var w = new TweenWorld();
        Transform Make(string name, Vector3 at)
        {
            Transform t = new SceneObject(name, w.World, null).Transform;
            t.Position = at;
            return t;
        }

        Transform mover = Make("mover", new Vector3(1f, 1f, 0f));
        Transform from = Make("from", new Vector3(1f, 1f, 0f));
        Transform turner = Make("turner", Vector3.Zero);
        Transform walker = Make("walker", new Vector3(0f, 5f, 0f));
        turner.Rotation = EulerMath.ToQuaternion(new Vector3(0f, 0f, 30f));
        string label = "x";

        // Made in one frame, moved on before the tweens start: the start is read when they start.
        mover.TweenPosition(new Vector3(2f, 0f, 0f), 0.5f).SetRelative();
        turner.TweenRotation(new Vector3(0f, 0f, 90f), 0.5f).SetRelative();
        // Each waypoint is an offset from the walker's start, so the last one, (2, 2, 0), ends at
        // (2, 7, 0).
        walker.TweenPath([new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 0f)], 0.5f).SetRelative();
        // For text, relative means that the new text is appended to the start text.
        Tweens.ToText(() => label, v => label = v, "abc", 0.5f).SetRelative();
        Tweener back = from.TweenPosition(new Vector3(0f, 3f, 0f), 0.5f).SetRelative();
        // From needs its start at once and does not wait for the first step: (1, 1, 0) plus the
        // offset (0, 3, 0) puts the object at (1, 4, 0), and it then runs back.
        back.From();
        Assert.Equal(new Vector3(1f, 4f, 0f), from.Position);
        mover.Position = new Vector3(5f, 1f, 0f);

        w.Step(30, Dt);
        Assert.Equal(new Vector3(7f, 1f, 0f), mover.Position);
        TweenWorld.Near(120f, EulerMath.FromQuaternion(turner.Rotation).Z, 1e-2f);
        Assert.Equal(new Vector3(2f, 7f, 0f), walker.Position);
        Assert.Equal("xabc", label);
        Assert.Equal(new Vector3(1f, 1f, 0f), from.Position);

        // The tween has already run, so the change is refused with a warning.
        back.SetRelative(false);
        Assert.True(w.Log.Contains(LogLevel.Warning, "relative mode ignored"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void APunchSwingsOutDiesDownAndEndsWhereItStarted(float elasticity)
    {
        using var w = new TweenWorld();
        w.Transform.LocalScale = Vector3.One;
        w.Transform.TweenPunchScale(new Vector3(0.5f, 0.5f, 0f), 0.5f, 2, elasticity);

        var xs = new List<float>();
        for (int frame = 0; frame < 30; frame++)
        {
            w.World.Step(Dt);
            xs.Add(w.Transform.LocalScale.X);
            // The punch has no Z part, so Z must stay exactly 1 on every frame.
            Assert.Equal(1f, w.Transform.LocalScale.Z);
        }

        // Out at a quarter, back through the start at half, the other way (or not at all) after.
        TweenWorld.Near(1f + (0.5f * MathF.Sin(0.4f * MathF.PI) * 0.8f), xs[5], 1e-3f);
        TweenWorld.Near(1f, xs[14], 1e-3f);
        // With elasticity 0 the scale does not swing clearly below its start; with 1 it does.
        Assert.Equal(elasticity > 0f, xs.Min() < 1f - 0.05f);
        Assert.Equal(Vector3.One, w.Transform.LocalScale);
    }

    [Fact]
    public void AShakeStaysWithinItsStrengthAndEndsWhereItStarted()
    {
        using var w = new TweenWorld();
        w.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        w.Transform.TweenShakePosition(new Vector3(2f, 1f, 0f), 1f, 6);

        int jumps = 0;
        Vector3 last = Vector3.Zero;
        // The last of the 60 frames is left out, because the offset is zero there and cannot be
        // normalised to a direction.
        for (int frame = 0; frame < 59; frame++)
        {
            w.World.Step(Dt);
            Vector3 offset = w.Transform.LocalPosition - new Vector3(10f, 0f, 0f);
            // The strength limits each axis separately, and a strength of zero keeps that axis
            // still.
            Assert.True(MathF.Abs(offset.X) <= 2f && MathF.Abs(offset.Y) <= 1f && offset.Z == 0f, offset.ToString());
            Vector3 direction = Vector3.Normalize(offset);
            // Only a change of direction counts as a jump, not a change of size. The first frame
            // counts too, since last starts at zero, so six jumps are the first direction and five
            // changes.
            jumps += Vector3.Distance(direction, last) > 1e-3f ? 1 : 0;
            last = direction;
        }

        Assert.Equal(6, jumps);
        w.World.Step(Dt);
        Assert.Equal(new Vector3(10f, 0f, 0f), w.Transform.LocalPosition);
    }
}
