namespace Zeka.Engine.Tweening;

/// <summary>
/// The easing curves: progress t in [0, 1] to eased progress, 0 at t = 0 and 1 at t = 1.
/// Elastic and back curves leave [0, 1] on the way; the others stay inside.
/// </summary>
/// <remarks>
/// Two optional parameters shape some curves; NaN picks the default.
/// Back: the overshoot (default 1.70158, about 10% past the end).
/// Elastic: the overshoot is the amplitude (default 1, values below 1 count as 1), the period
/// the length of one swing (default 0.3, 0.45 for in-out).
/// Flash: the overshoot is the number of flashes (default 4, rounded, at least 1), the period
/// a decay of the flashes towards the end (default 0: every flash reaches the end value).
/// A flash curve follows a trend g(t) (linear, in-quad, out-quad or in-out-quad for Flash,
/// InFlash, OutFlash, InOutFlash) and lights up to the end value at regular steps of that
/// trend: f = g + (1 - g) * |sin(pi * flashes * g)| * (1 - t)^decay. It returns to the trend
/// between flashes, never leaves [0, 1] and ends at 1 whatever the count.
/// </remarks>
public static class EaseCurves
{
    public const Ease DefaultEase = Ease.OutQuad;
    public const float DefaultBackOvershoot = 1.70158f;
    public const float DefaultElasticPeriod = 0.3f;
    public const float DefaultInOutElasticPeriod = 0.45f;
    public const int DefaultFlashCount = 4;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>True for the ease numbers 0 to 35.</summary>
    public static bool IsDefined(Ease ease) => ease >= Ease.Unset && ease <= Ease.InOutFlash;

    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN, float.NaN);

    /// <summary>Eased progress; an undefined ease is evaluated as the default ease.</summary>
    public static float Evaluate(Ease ease, float t, float overshoot, float period)
    {
        if (float.IsNaN(t) || t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad:
                return t * t;
            case Ease.InOutQuad:
                return InOutPower(t, 2);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return OutPower(t, 3);
            case Ease.InOutCubic:
                return InOutPower(t, 3);
            case Ease.InQuart:
                return t * t * t * t;
            case Ease.OutQuart:
                return OutPower(t, 4);
            case Ease.InOutQuart:
                return InOutPower(t, 4);
            case Ease.InQuint:
                return t * t * t * t * t;
            case Ease.OutQuint:
                return OutPower(t, 5);
            case Ease.InOutQuint:
                return InOutPower(t, 5);
            case Ease.InExpo:
                return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, (20f * t) - 10f) : 1f - (0.5f * MathF.Pow(2f, (-20f * t) + 10f));
            case Ease.InCirc:
                return 1f - SafeSqrt(1f - (t * t));
            case Ease.OutCirc:
                return SafeSqrt(1f - ((t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - SafeSqrt(1f - (4f * t * t)))
                    : 0.5f * (SafeSqrt(1f - (((2f * t) - 2f) * ((2f * t) - 2f))) + 1f);
            case Ease.InElastic:
                return InElastic(t, overshoot, Or(period, DefaultElasticPeriod));
            case Ease.OutElastic:
                return OutElastic(t, overshoot, Or(period, DefaultElasticPeriod));
            case Ease.InOutElastic:
                return InOutElastic(t, overshoot, Or(period, DefaultInOutElasticPeriod));
            case Ease.InBack:
                return InBack(t, Or(overshoot, DefaultBackOvershoot));
            case Ease.OutBack:
                return 1f - InBack(1f - t, Or(overshoot, DefaultBackOvershoot));
            case Ease.InOutBack:
                return InOutBack(t, Or(overshoot, DefaultBackOvershoot) * 1.525f);
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? 0.5f * (1f - OutBounce(1f - (2f * t))) : (0.5f * OutBounce((2f * t) - 1f)) + 0.5f;
            case Ease.Flash:
                return Flash(t, t, overshoot, period);
            case Ease.InFlash:
                return Flash(t, t * t, overshoot, period);
            case Ease.OutFlash:
                return Flash(t, OutPower(t, 2), overshoot, period);
            case Ease.InOutFlash:
                return Flash(t, InOutPower(t, 2), overshoot, period);
            default:
                // Unset, OutQuad and any number the enum does not define.
                return OutPower(t, 2);
        }
    }

    private static float Or(float value, float fallback) => float.IsNaN(value) ? fallback : value;

    private static float SafeSqrt(float x) => MathF.Sqrt(MathF.Max(0f, x));

    private static float OutPower(float t, int power) => 1f - Pow(1f - t, power);

    private static float InOutPower(float t, int power) =>
        t < 0.5f ? 0.5f * Pow(2f * t, power) : 1f - (0.5f * Pow(2f - (2f * t), power));

    private static float Pow(float x, int power)
    {
        float result = x;
        for (int i = 1; i < power; i++)
        {
            result *= x;
        }

        return result;
    }

    private static float InBack(float t, float s) => t * t * (((s + 1f) * t) - s);

    private static float InOutBack(float t, float s)
    {
        float u = 2f * t;
        if (u < 1f)
        {
            return 0.5f * (u * u * (((s + 1f) * u) - s));
        }

        u -= 2f;
        return 0.5f * ((u * u * (((s + 1f) * u) + s)) + 2f);
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    private static void ElasticShape(float amplitudeIn, float period, out float amplitude, out float shift)
    {
        amplitude = float.IsNaN(amplitudeIn) || amplitudeIn < 1f ? 1f : amplitudeIn;
        shift = period / TwoPi * MathF.Asin(1f / amplitude);
    }

    private static float InElastic(float t, float amplitudeIn, float period)
    {
        period = period > 0f ? period : DefaultElasticPeriod;
        ElasticShape(amplitudeIn, period, out float a, out float s);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    private static float OutElastic(float t, float amplitudeIn, float period)
    {
        period = period > 0f ? period : DefaultElasticPeriod;
        ElasticShape(amplitudeIn, period, out float a, out float s);
        return (a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period)) + 1f;
    }

    private static float InOutElastic(float t, float amplitudeIn, float period)
    {
        period = period > 0f ? period : DefaultInOutElasticPeriod;
        ElasticShape(amplitudeIn, period, out float a, out float s);
        float u = (2f * t) - 1f;
        float wave = MathF.Sin((u - s) * TwoPi / period);
        return u < 0f
            ? -0.5f * a * MathF.Pow(2f, 10f * u) * wave
            : (0.5f * a * MathF.Pow(2f, -10f * u) * wave) + 1f;
    }

    private static float Flash(float t, float trend, float countIn, float decayIn)
    {
        float count = float.IsNaN(countIn) ? DefaultFlashCount : MathF.Max(1f, MathF.Round(countIn));
        float decay = float.IsNaN(decayIn) || decayIn < 0f ? 0f : decayIn;
        float pulse = MathF.Abs(MathF.Sin(MathF.PI * count * trend));
        float envelope = decay == 0f ? 1f : MathF.Pow(1f - t, decay);
        return trend + ((1f - trend) * pulse * envelope);
    }
}
