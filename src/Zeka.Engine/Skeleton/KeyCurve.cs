namespace Zeka.Engine.Skeleton;

/// <summary>The curve from one key to the next. Bezier control points have x in 0..1, so the curve is a function of time.</summary>
public readonly record struct KeyCurve(CurveKind Kind, float X1 = 0f, float Y1 = 0f, float X2 = 1f, float Y2 = 1f)
{
    public static KeyCurve Linear => new(CurveKind.Linear);

    public static KeyCurve Stepped => new(CurveKind.Stepped);

    /// <summary>How far the value has gone (0 at this key, 1 at the next) at fraction <paramref name="t"/> of the span.</summary>
    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (Kind)
        {
            case CurveKind.Stepped:
                return t >= 1f ? 1f : 0f;
            case CurveKind.Bezier:
                return EvaluateBezier(t);
            default:
                return t;
        }
    }

    // x(s) rises monotonically for control x in 0..1; bisection finds s for x = t in a fixed number of steps.
    private float EvaluateBezier(float t)
    {
        float lo = 0f;
        float hi = 1f;
        float s = t;
        for (int i = 0; i < 24; i++)
        {
            s = (lo + hi) * 0.5f;
            if (Cubic(s, X1, X2) < t)
            {
                lo = s;
            }
            else
            {
                hi = s;
            }
        }

        return Cubic((lo + hi) * 0.5f, Y1, Y2);
    }

    private static float Cubic(float s, float p1, float p2)
    {
        float u = 1f - s;
        return (3f * u * u * s * p1) + (3f * u * s * s * p2) + (s * s * s);
    }
}
