using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening.Values;

namespace Zeka.Engine.Tweening;

/// <summary>Tweens of a transform's position, rotation and scale. Positions are not snapped to whole units.</summary>
public static class TransformTweens
{
    /// <summary>World position to <paramref name="end"/>.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration)
    {
        if (!EngineObject.IsAlive(transform))
        {
            return Tweens.Missing(nameof(TweenPosition));
        }

        return Tweens.Launch(new ValueTween<Vector3, Vector3Math>(transform, () => transform.Position, v => transform.Position = v, end, duration), transform);
    }

    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration)
    {
        if (!EngineObject.IsAlive(transform))
        {
            return Tweens.Missing(nameof(TweenLocalPosition));
        }

        return Tweens.Launch(new ValueTween<Vector3, Vector3Math>(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, end, duration), transform);
    }

    /// <summary>
    /// As <see cref="TweenLocalPosition"/>, but the tween comes from its world's pool and goes back
    /// once it has ended, so starting one allocates nothing once warm; hence a handle, not the tween.
    /// </summary>
    public static TweenHandle TweenLocalPositionRecycled(this Transform transform, Vector3 end, float duration)
    {
        if (!EngineObject.IsAlive(transform))
        {
            return new TweenHandle(Tweens.Missing(nameof(TweenLocalPositionRecycled)));
        }

        return new TweenHandle(TweenRunner.For(transform.World).RentLocalPosition(transform, end, duration));
    }

    /// <summary>World rotation to the Euler angles <paramref name="eulerEnd"/> (degrees), the shortest way: never more than half a turn.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerEnd, float duration)
    {
        if (!EngineObject.IsAlive(transform))
        {
            return Tweens.Missing(nameof(TweenRotation));
        }

        return Tweens.Launch(new RotationTween(transform, () => transform.Rotation, q => transform.Rotation = q, eulerEnd, duration), transform);
    }

    /// <summary>Local rotation to the Euler angles <paramref name="eulerEnd"/> (degrees), the shortest way.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerEnd, float duration)
    {
        if (!EngineObject.IsAlive(transform))
        {
            return Tweens.Missing(nameof(TweenLocalRotation));
        }

        return Tweens.Launch(new RotationTween(transform, () => transform.LocalRotation, q => transform.LocalRotation = q, eulerEnd, duration), transform);
    }

    public static Tween TweenLocalScale(this Transform transform, Vector3 end, float duration)
    {
        if (!EngineObject.IsAlive(transform))
        {
            return Tweens.Missing(nameof(TweenLocalScale));
        }

        return Tweens.Launch(new ValueTween<Vector3, Vector3Math>(transform, () => transform.LocalScale, v => transform.LocalScale = v, end, duration), transform);
    }
}
