using Zeka.Engine.Animation;

namespace Zeka.Engine.Audio;

/// <summary>
/// The distance gain of a 3D source, by rolloff mode. A custom curve is read over distance / max
/// distance; without one the gain falls in a straight line from 1 at 0 to 0 at 1.
/// </summary>
public static class Attenuation
{
    // Not handed out, so nothing can add keys to it.
    private static readonly AnimationCurve s_DefaultCustom = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    public static float Gain(AudioRolloffMode mode, float distance, float minDistance, float maxDistance, AnimationCurve? curve)
    {
        float min = MathF.Max(minDistance, 0f);
        float max = MathF.Max(maxDistance, min);
        switch (mode)
        {
            case AudioRolloffMode.Linear:
                if (distance <= min)
                {
                    return 1f;
                }

                return distance >= max || max <= min ? 0f : 1f - ((distance - min) / (max - min));
            case AudioRolloffMode.Custom:
                float x = max <= 0f ? 1f : distance / max;
                return Math.Clamp((curve ?? s_DefaultCustom).Evaluate(x), 0f, 1f);
            default:
                if (distance <= min || min <= 0f)
                {
                    return min <= 0f && distance > 0f ? 0f : 1f;
                }

                // Past the max distance the sound fades no further.
                return min / MathF.Min(distance, max);
        }
    }
}
