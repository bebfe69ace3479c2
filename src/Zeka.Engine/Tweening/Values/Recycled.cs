using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening.Values;

/// <summary>Starts tweens of a target's value: new ones for the tween API, recycled ones behind a <see cref="TweenHandle"/>.</summary>
internal static class Recycled
{
    /// <summary>A new tween of the target's value, registered with its world.</summary>
    public static Tweener New<T, TMath, TAccess>(EngineObject target, T end, float duration, string what)
        where TMath : struct, ITweenMath<T>
        where TAccess : struct, ITweenAccess<T>
    {
        if (!EngineObject.IsAlive(target))
        {
            return Tweens.Missing(what);
        }

        var tween = new AccessorTween<T, TMath, TAccess>();
        tween.Begin(target, end, duration);
        return Tweens.Launch(tween, target);
    }

    /// <summary>A tween of the target's value from its world's pool, registered like a new one.</summary>
    public static TweenHandle Start<T, TMath, TAccess>(EngineObject target, T end, float duration)
        where TMath : struct, ITweenMath<T>
        where TAccess : struct, ITweenAccess<T>
    {
        World world = target is Component c ? c.World : ((SceneObject)target).World;
        TweenRunner runner = TweenRunner.For(world);
        var tween = runner.Rent<AccessorTween<T, TMath, TAccess>>();
        tween.Begin(target, end, duration);
        runner.Add(tween);
        return new TweenHandle(tween);
    }

    /// <summary>As <see cref="Start{T, TMath, TAccess}"/>, or an inactive handle (logged) when the target is missing.</summary>
    public static TweenHandle StartOrMissing<T, TMath, TAccess>(EngineObject? target, T end, float duration, string what)
        where TMath : struct, ITweenMath<T>
        where TAccess : struct, ITweenAccess<T>
    {
        if (!EngineObject.IsAlive(target))
        {
            return new TweenHandle(Tweens.Missing(what));
        }

        return Start<T, TMath, TAccess>(target!, end, duration);
    }
}
