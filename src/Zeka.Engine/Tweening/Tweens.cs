using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening.Values;

namespace Zeka.Engine.Tweening;

/// <summary>Tweens of plain values and texts, sequences and delayed calls, the settings, and the operations on all tweens.</summary>
public static class Tweens
{
    /// <summary>The tween settings of the current world.</summary>
    public static TweenSettings Settings => TweenRunner.For(World.Current).Settings;

    /// <summary>The tween settings of <paramref name="world"/>.</summary>
    public static TweenSettings SettingsOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return TweenRunner.For(world).Settings;
    }

    /// <summary>An empty sequence in the current world, to fill in this frame (see <see cref="Tweening.Sequence"/>).</summary>
    public static Sequence Sequence() => (Sequence)Register(new Sequence(), null);

    /// <summary>Calls <paramref name="callback"/> once <paramref name="delay"/> seconds have passed, as a tween (pause, kill, update type and time scale apply).</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Register(new DelayedCallTween(delay), null).OnComplete(callback);
    }

    /// <summary>A float from <paramref name="start"/> to <paramref name="end"/> handed to <paramref name="onValue"/> after every update, from the world's pool.</summary>
    public static TweenHandle NumberRecycled(float start, float end, float duration, Action<float>? onValue)
    {
        TweenRunner runner = TweenRunner.For(World.Current);
        NumberTween tween = runner.Rent<NumberTween>();
        tween.Begin(start, end, duration, onValue);
        runner.Add(tween);
        return new TweenHandle(tween);
    }

    /// <summary>A 2-component vector tween from the getter's value (read when it starts) to <paramref name="end"/>.</summary>
    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, EngineObject? target = null) =>
        Value<Vector2, Vector2Math>(getter, setter, end, duration, target);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, EngineObject? target = null) =>
        Value<Vector3, Vector3Math>(getter, setter, end, duration, target);

    public static Tweener To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration, EngineObject? target = null) =>
        Value<Vector4, Vector4Math>(getter, setter, end, duration, target);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color end, float duration, EngineObject? target = null) =>
        Value<Color, ColorMath>(getter, setter, end, duration, target);

    /// <summary>Advances the current world's tweens of <see cref="UpdateType.Manual"/> by the given seconds (unscaled for those on unscaled time).</summary>
    public static void ManualUpdate(float deltaTime, float unscaledDeltaTime) =>
        TweenRunner.Existing(World.Current)?.Update(UpdateType.Manual, deltaTime, unscaledDeltaTime);

    /// <summary>Pauses every live tween of the current world; returns how many were playing.</summary>
    public static int PauseAll() => TweenRunner.Existing(World.Current)?.SetPlaying(false) ?? 0;

    /// <summary>Plays every paused tween of the current world; returns how many were paused.</summary>
    public static int PlayAll() => TweenRunner.Existing(World.Current)?.SetPlaying(true) ?? 0;

    /// <summary>Kills every live tween of the current world whose target is <paramref name="target"/> (not those a sequence plays: kill the sequence); returns how many.</summary>
    public static int Kill(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.Existing(World.Current)?.KillTarget(target) ?? 0;
    }

    /// <summary>
    /// A float tween from the getter's value (read when the tween starts) to <paramref name="end"/>.
    /// With a <paramref name="target"/>, the tween stops quietly once that object is destroyed.
    /// </summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration, EngineObject? target = null) =>
        Value<float, FloatMath>(getter, setter, end, duration, target);

    /// <summary>A float tween from <paramref name="start"/> to <paramref name="end"/> that hands each value to <paramref name="setter"/>.</summary>
    public static Tweener To(float start, float end, float duration, Action<float> setter, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var holder = new FloatHolder(start, setter);
        return Launch(new ValueTween<float, FloatMath>(target, holder.Get, holder.Set, end, duration), target);
    }

    /// <summary>As <see cref="ToText(Func{string}, Action{string}, string, float, bool, string, EngineObject)"/>, scrambled by <paramref name="mode"/>.</summary>
    public static Tweener ToText(Func<string> getter, Action<string> setter, string end, float duration, bool richText, ScrambleMode mode, string? customChars = null, EngineObject? target = null) =>
        ToText(getter, setter, end, duration, richText, ScrambleChars.Of(mode, customChars), target);

    /// <summary>
    /// Writes <paramref name="end"/> out over the text that the getter gives when the tween starts.
    /// With <paramref name="richText"/>, tags are not counted and never cut. With scramble characters,
    /// the characters not yet reached show as those characters (picked at random when there are several).
    /// </summary>
    public static Tweener ToText(Func<string> getter, Action<string> setter, string end, float duration, bool richText = true, string? scrambleChars = null, EngineObject? target = null)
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

    /// <summary>Live tweens of a world (finished ones kept by <see cref="Tween.SetAutoKill"/> included; a sequence counts once, with the tweens it plays).</summary>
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

    private static Tweener Value<T, TMath>(Func<T> getter, Action<T> setter, T end, float duration, EngineObject? target)
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Launch(new ValueTween<T, TMath>(target, getter, setter, end, duration), target);
    }

    /// <summary>Registers a tweener with the runner of its target's world (the current world without a target), or stands in for it when the target is gone.</summary>
    internal static Tweener Launch(Tweener tween, EngineObject? target)
    {
        if (target is not null && !EngineObject.IsAlive(target))
        {
            return Missing(target.GetType().Name + " tween");
        }

        Register(tween, target);
        return tween;
    }

    /// <summary>Registers a tween with the runner of its target's world (the current world without a target).</summary>
    internal static Tween Register(Tween tween, EngineObject? target)
    {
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
    internal static Tweener Missing(string what)
    {
        TweenLog.Warning($"Tween not started: {what} has no target (the object or component is missing or destroyed).");
        return new InactiveTween();
    }
}
