using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening.Values;

namespace Zeka.Engine.Tweening;

/// <summary>Tweens of plain values and texts, and the operations on all tweens.</summary>
public static class Tweens
{
    /// <summary>
    /// A float tween from the getter's value (read when the tween starts) to <paramref name="end"/>.
    /// With a <paramref name="target"/>, the tween stops quietly once that object is destroyed.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Launch(new ValueTween<float, FloatMath>(target, getter, setter, end, duration), target);
    }

    /// <summary>A float tween from <paramref name="start"/> to <paramref name="end"/> that hands each value to <paramref name="setter"/>.</summary>
    public static Tween To(float start, float end, float duration, Action<float> setter, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var holder = new FloatHolder(start, setter);
        return Launch(new ValueTween<float, FloatMath>(target, holder.Get, holder.Set, end, duration), target);
    }

    /// <summary>
    /// Writes <paramref name="end"/> out over the text that the getter gives when the tween starts.
    /// With <paramref name="richText"/>, tags are not counted and never cut. With scramble characters,
    /// the characters not yet reached show as those characters (picked at random when there are several).
    /// </summary>
    public static Tween ToText(Func<string> getter, Action<string> setter, string end, float duration, bool richText = true, string? scrambleChars = null, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Launch(new TextTween(target, getter, setter, end, duration, richText, scrambleChars), target);
    }

    /// <summary>
    /// Kills every live tween of the current world without completing any; returns how many were killed.
    /// Other worlds are not touched: their tweens are stepped on their own threads.
    /// </summary>
    public static int KillAll() => TweenRunner.Existing(World.Current)?.KillAll() ?? 0;

    /// <summary>Live tweens of a world (finished ones kept by <see cref="Tween.SetAutoKill"/> included).</summary>
    public static int CountActive(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return TweenRunner.Existing(world)?.CountActive() ?? 0;
    }

    /// <summary>Fills <paramref name="results"/> with the live tweens of a world, oldest first (for tools that show them).</summary>
    public static void CollectActive(World world, List<Tween> results)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        TweenRunner.Existing(world)?.CollectActive(results);
    }

    /// <summary>Registers a tween with the runner of its target's world (the current world without a target).</summary>
    internal static Tween Launch(Tween tween, EngineObject? target)
    {
        if (target is not null && !EngineObject.IsAlive(target))
        {
            return Missing(target.GetType().Name + " tween");
        }

        World world = target switch
        {
            Component component => component.World,
            SceneObject obj => obj.World,
            _ => World.Current,
        };
        TweenRunner.For(world).Add(tween);
        return tween;
    }

    /// <summary>The handle for a tween whose target is missing: logged, already inactive, never calls back.</summary>
    internal static Tween Missing(string what)
    {
        EngineLog.Warning($"Tween not started: {what} has no target (the object or component is missing or destroyed).");
        return new InactiveTween();
    }
}
