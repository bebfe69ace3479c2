using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening.Values;

namespace Zeka.Engine.Tweening;

/// <summary>
/// Tweens of a transform's position, rotation and scale. Positions are not snapped to whole units.
/// The "Recycled" forms take their tween from the world's pool and give it back once it has ended,
/// so starting one allocates nothing once warm; hence a handle, not the tween.
/// </summary>
public static class TransformTweens
{
    /// <summary>World position to <paramref name="end"/>.</summary>
    public static Tweener TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Recycled.New<Vector3, Vector3Math, PositionAccess>(transform, end, duration, nameof(TweenPosition));

    /// <summary>World x alone; y and z stay free for other tweens or code.</summary>
    public static Tweener TweenPositionX(this Transform transform, float end, float duration) =>
        transform.TweenPosition(new Vector3(end, 0f, 0f), duration).SetAxisConstraint(AxisConstraint.X);

    public static Tweener TweenPositionY(this Transform transform, float end, float duration) =>
        transform.TweenPosition(new Vector3(0f, end, 0f), duration).SetAxisConstraint(AxisConstraint.Y);

    public static Tweener TweenPositionZ(this Transform transform, float end, float duration) =>
        transform.TweenPosition(new Vector3(0f, 0f, end), duration).SetAxisConstraint(AxisConstraint.Z);

    public static Tweener TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Recycled.New<Vector3, Vector3Math, LocalPositionAccess>(transform, end, duration, nameof(TweenLocalPosition));

    public static Tweener TweenLocalPositionX(this Transform transform, float end, float duration) =>
        transform.TweenLocalPosition(new Vector3(end, 0f, 0f), duration).SetAxisConstraint(AxisConstraint.X);

    public static Tweener TweenLocalPositionY(this Transform transform, float end, float duration) =>
        transform.TweenLocalPosition(new Vector3(0f, end, 0f), duration).SetAxisConstraint(AxisConstraint.Y);

    public static Tweener TweenLocalPositionZ(this Transform transform, float end, float duration) =>
        transform.TweenLocalPosition(new Vector3(0f, 0f, end), duration).SetAxisConstraint(AxisConstraint.Z);

    /// <summary>As <see cref="TweenLocalPosition"/>, recycled.</summary>
    public static TweenHandle TweenLocalPositionRecycled(this Transform transform, Vector3 end, float duration) =>
        Recycled.StartOrMissing<Vector3, Vector3Math, LocalPositionAccess>(transform, end, duration, nameof(TweenLocalPositionRecycled));

    /// <summary>As <see cref="TweenPosition"/>, recycled.</summary>
    public static TweenHandle TweenPositionRecycled(this Transform transform, Vector3 end, float duration) =>
        Recycled.StartOrMissing<Vector3, Vector3Math, PositionAccess>(transform, end, duration, nameof(TweenPositionRecycled));

    /// <summary>World rotation to the Euler angles <paramref name="eulerEnd"/> (degrees), the shortest way: never more than half a turn.</summary>
    public static Tweener TweenRotation(this Transform transform, Vector3 eulerEnd, float duration) =>
        transform.TweenRotation(eulerEnd, duration, RotateMode.Fast);

    /// <summary>World rotation by <paramref name="mode"/>: to the angles, or by them.</summary>
    public static Tweener TweenRotation(this Transform transform, Vector3 euler, float duration, RotateMode mode) =>
        Rotation(transform, false, euler, duration, mode, nameof(TweenRotation));

    /// <summary>Local rotation to the Euler angles <paramref name="eulerEnd"/> (degrees), the shortest way.</summary>
    public static Tweener TweenLocalRotation(this Transform transform, Vector3 eulerEnd, float duration) =>
        transform.TweenLocalRotation(eulerEnd, duration, RotateMode.Fast);

    public static Tweener TweenLocalRotation(this Transform transform, Vector3 euler, float duration, RotateMode mode) =>
        Rotation(transform, true, euler, duration, mode, nameof(TweenLocalRotation));

    /// <summary>As <see cref="TweenRotation(Transform, Vector3, float)"/>, recycled.</summary>
    public static TweenHandle TweenRotationRecycled(this Transform transform, Vector3 eulerEnd, float duration)
    {
        if (!EngineObject.IsAlive(transform))
        {
            return new TweenHandle(Tweens.Missing(nameof(TweenRotationRecycled)));
        }

        TweenRunner runner = TweenRunner.For(transform.World);
        RotationTween tween = runner.Rent<RotationTween>();
        tween.Begin(transform, false, eulerEnd, duration, RotateMode.Fast);
        runner.Add(tween);
        return new TweenHandle(tween);
    }

    public static Tweener TweenLocalScale(this Transform transform, Vector3 end, float duration) =>
        Recycled.New<Vector3, Vector3Math, LocalScaleAccess>(transform, end, duration, nameof(TweenLocalScale));

    /// <summary>All three axes of the local scale to <paramref name="end"/>.</summary>
    public static Tweener TweenLocalScale(this Transform transform, float end, float duration) =>
        transform.TweenLocalScale(new Vector3(end), duration);

    /// <summary>As <see cref="TweenLocalScale(Transform, Vector3, float)"/>, recycled.</summary>
    public static TweenHandle TweenLocalScaleRecycled(this Transform transform, Vector3 end, float duration) =>
        Recycled.StartOrMissing<Vector3, Vector3Math, LocalScaleAccess>(transform, end, duration, nameof(TweenLocalScaleRecycled));

    /// <summary>
    /// World position along a path from where the transform is through <paramref name="waypoints"/>,
    /// at even speed; <see cref="Tweener.SetLookAt"/> turns it to face the way by <paramref name="mode"/>.
    /// </summary>
    public static Tweener TweenPath(this Transform transform, Vector3[] waypoints, float duration, PathType type = PathType.Linear, PathMode mode = PathMode.Full3D) =>
        Path(transform, false, waypoints, duration, type, mode, nameof(TweenPath));

    /// <summary>As <see cref="TweenPath"/> in the parent's space.</summary>
    public static Tweener TweenLocalPath(this Transform transform, Vector3[] waypoints, float duration, PathType type = PathType.Linear, PathMode mode = PathMode.Full3D) =>
        Path(transform, true, waypoints, duration, type, mode, nameof(TweenLocalPath));

    /// <summary>
    /// Punches the local position by <paramref name="punch"/>: it swings out along it and back,
    /// <paramref name="vibrato"/> half-swings dying down, the swings the other way scaled by
    /// <paramref name="elasticity"/> (0 to 1), and ends where it started. Linear unless set.
    /// </summary>
    public static Tweener TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Wobble(transform, WobbleProperty.Position, false, punch, duration, vibrato, elasticity, nameof(TweenPunchPosition));

    /// <summary>As <see cref="TweenPunchPosition"/> on the local scale: a button's bounce.</summary>
    public static Tweener TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Wobble(transform, WobbleProperty.Scale, false, punch, duration, vibrato, elasticity, nameof(TweenPunchScale));

    /// <summary>As <see cref="TweenPunchPosition"/> on the local rotation, by Euler angles in degrees.</summary>
    public static Tweener TweenPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Wobble(transform, WobbleProperty.Rotation, false, punch, duration, vibrato, elasticity, nameof(TweenPunchRotation));

    /// <summary>
    /// Shakes the local position: <paramref name="vibrato"/> jumps in random directions within
    /// <paramref name="strength"/> on each axis, dying down, ending where it started. Linear unless set.
    /// </summary>
    public static Tweener TweenShakePosition(this Transform transform, Vector3 strength, float duration, int vibrato = 10) =>
        Wobble(transform, WobbleProperty.Position, true, strength, duration, vibrato, 1f, nameof(TweenShakePosition));

    /// <summary>As <see cref="TweenShakePosition"/> on the local rotation, by Euler angles in degrees.</summary>
    public static Tweener TweenShakeRotation(this Transform transform, Vector3 strength, float duration, int vibrato = 10) =>
        Wobble(transform, WobbleProperty.Rotation, true, strength, duration, vibrato, 1f, nameof(TweenShakeRotation));

    private static Tweener Wobble(Transform transform, WobbleProperty property, bool shake, Vector3 strength, float duration, int vibrato, float elasticity, string what)
    {
        if (!EngineObject.IsAlive(transform))
        {
            return Tweens.Missing(what);
        }

        Tweener tween = Tweens.Launch(new WobbleTween(transform, property, shake, strength, duration, vibrato, elasticity), transform);
        tween.SetEase(Ease.Linear);
        return tween;
    }

    private static Tweener Rotation(Transform transform, bool local, Vector3 euler, float duration, RotateMode mode, string what)
    {
        if (!EngineObject.IsAlive(transform))
        {
            return Tweens.Missing(what);
        }

        var tween = new RotationTween();
        tween.Begin(transform, local, euler, duration, mode);
        return Tweens.Launch(tween, transform);
    }

    private static Tweener Path(Transform transform, bool local, Vector3[] waypoints, float duration, PathType type, PathMode mode, string what)
    {
        if (!EngineObject.IsAlive(transform))
        {
            return Tweens.Missing(what);
        }

        if (waypoints is null || waypoints.Length == 0)
        {
            TweenLog.Warning($"{what}: a path needs at least one waypoint; the tween was not started.");
            return new InactiveTween();
        }

        return Tweens.Launch(new PathTween(transform, local, waypoints, duration, type, mode), transform);
    }
}
