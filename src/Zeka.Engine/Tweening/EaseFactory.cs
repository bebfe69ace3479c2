using Zeka.Engine.Animation;

namespace Zeka.Engine.Tweening;

/// <summary>Custom eases for <see cref="Tween.SetEase(EaseFunction)"/>: from a curve, from a function, or stepped like stop-motion.</summary>
public static class EaseFactory
{
    /// <summary>
    /// Eases by <paramref name="curve"/>, read over its keys' time range: progress 0 reads the first
    /// key's time and progress 1 the last one's; the curve's values are the eased progress.
    /// </summary>
    public static EaseFunction FromCurve(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return (time, duration) =>
        {
            if (curve.Length == 0)
            {
                return Progress(time, duration);
            }

            float first = curve[0].Time;
            float last = curve[curve.Length - 1].Time;
            return curve.Evaluate(first + ((last - first) * Progress(time, duration)));
        };
    }

    /// <summary>Eases by <paramref name="function"/>, which maps progress (0 to 1) to eased progress.</summary>
    public static EaseFunction FromFunction(Func<float, float> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        return (time, duration) => function(Progress(time, duration));
    }

    /// <summary>
    /// <paramref name="ease"/> held still between steps of <paramref name="framesPerSecond"/> per second,
    /// as stop-motion animation is: the value changes only at whole steps (and reaches the end at the end).
    /// </summary>
    public static EaseFunction StopMotion(int framesPerSecond, Ease ease = Ease.Unset)
    {
        Ease curve = ease == Ease.Unset || !EaseCurves.IsDefined(ease) ? EaseCurves.DefaultEase : ease;
        return StopMotion(framesPerSecond, (time, duration) => EaseCurves.Evaluate(curve, Progress(time, duration)));
    }

    /// <summary>A curve eased as by <see cref="FromCurve"/>, held still between stop-motion steps.</summary>
    public static EaseFunction StopMotion(int framesPerSecond, AnimationCurve curve) => StopMotion(framesPerSecond, FromCurve(curve));

    /// <summary>Any custom ease held still between stop-motion steps.</summary>
    public static EaseFunction StopMotion(int framesPerSecond, EaseFunction ease)
    {
        ArgumentNullException.ThrowIfNull(ease);
        float step = 1f / Math.Max(1, framesPerSecond);
        return (time, duration) =>
        {
            // The step reached within the timer tolerance counts, so frame sums a hair short still step on time.
            float held = (float)(Time.ElapsedTime.WholeSpans(time, step) * step);
            return ease(Math.Min(held, duration), duration);
        };
    }

    private static float Progress(float time, float duration) => duration > 0f ? Math.Clamp(time / duration, 0f, 1f) : 1f;
}
