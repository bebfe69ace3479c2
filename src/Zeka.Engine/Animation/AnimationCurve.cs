namespace Zeka.Engine.Animation;

/// <summary>
/// A value over time through keys kept in time order: between two keys a cubic Hermite segment
/// set by their values and the slopes the first leaves by and the second arrives by.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> m_Keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (Keyframe key in keys)
        {
            AddKey(key);
        }
    }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => m_Keys;

    public int Length => m_Keys.Count;

    public Keyframe this[int index] => m_Keys[index];

    /// <summary>What the curve gives before its first key.</summary>
    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>What the curve gives after its last key.</summary>
    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        Polyline((timeStart, valueStart), (timeEnd, valueEnd));

    /// <summary>Straight lines between the points, each key's slopes set to its segments'.</summary>
    public static AnimationCurve Polyline(params (float Time, float Value)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var curve = new AnimationCurve();
        foreach ((float time, float value) in points)
        {
            curve.AddKey(time, value);
        }

        List<Keyframe> keys = curve.m_Keys;
        for (int i = 0; i + 1 < keys.Count; i++)
        {
            float slope = Slope(keys[i], keys[i + 1]);
            keys[i] = keys[i] with { OutTangent = slope };
            keys[i + 1] = keys[i + 1] with { InTangent = slope };
        }

        return curve;
    }

    /// <summary>A flat line at <paramref name="value"/> between the two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>From one value to another, starting and ending with a flat slope.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Adds a key with flat slopes; the index it took, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key in time order; the index it took, or -1 when a key already sits at that time or the time is not a number.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time))
        {
            return -1;
        }

        int index = SearchTime(key.Time);
        if (index >= 0)
        {
            return -1;
        }

        index = ~index;
        m_Keys.Insert(index, key);
        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/>, moving it to keep time order; the index it took, or -1 (nothing changed) when another key already sits at the new time.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, m_Keys.Count);
        if (!float.IsFinite(key.Time))
        {
            return -1;
        }

        int clash = SearchTime(key.Time);
        if (clash >= 0 && clash != index)
        {
            return -1;
        }

        m_Keys.RemoveAt(index);
        return AddKey(key);
    }

    public void RemoveKey(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, m_Keys.Count);
        m_Keys.RemoveAt(index);
    }

    /// <summary>
    /// Gives the key at <paramref name="index"/> one slope on both sides, so the curve passes it
    /// without a kink: the mean of the slopes to its neighbours at <paramref name="weight"/> 0,
    /// leaning to the slope from the previous key towards -1 and to the next one towards 1.
    /// An end key takes the slope of its one segment.
    /// </summary>
    public void SmoothTangents(int index, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, m_Keys.Count);
        Keyframe key = m_Keys[index];
        bool hasPrevious = index > 0;
        bool hasNext = index + 1 < m_Keys.Count;
        float slope;
        if (hasPrevious && hasNext)
        {
            float towardsNext = (Math.Clamp(float.IsNaN(weight) ? 0f : weight, -1f, 1f) + 1f) * 0.5f;
            float before = Slope(m_Keys[index - 1], key);
            float after = Slope(key, m_Keys[index + 1]);
            slope = before + ((after - before) * towardsNext);
        }
        else if (hasPrevious)
        {
            slope = Slope(m_Keys[index - 1], key);
        }
        else if (hasNext)
        {
            slope = Slope(key, m_Keys[index + 1]);
        }
        else
        {
            slope = 0f;
        }

        m_Keys[index] = key with { InTangent = slope, OutTangent = slope };
    }

    /// <summary>The value at <paramref name="time"/>; 0 for a curve without keys, the first key's value for a time that is not a number.</summary>
    public float Evaluate(float time)
    {
        if (m_Keys.Count == 0)
        {
            return 0f;
        }

        Keyframe first = m_Keys[0];
        Keyframe last = m_Keys[^1];
        if (m_Keys.Count == 1 || float.IsNaN(time))
        {
            return first.Value;
        }

        time = Wrap(time, first.Time, last.Time);
        int found = SearchTime(time);
        if (found >= 0)
        {
            return m_Keys[found].Value;
        }

        int next = ~found;
        if (next == 0)
        {
            return first.Value;
        }

        if (next == m_Keys.Count)
        {
            return last.Value;
        }

        return Segment(m_Keys[next - 1], m_Keys[next], time);
    }

    private static float Segment(Keyframe from, Keyframe to, float time)
    {
        if (float.IsInfinity(from.OutTangent) || float.IsInfinity(to.InTangent))
        {
            return from.Value;
        }

        float span = to.Time - from.Time;
        float s = (time - from.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * from.Value) + (h10 * span * from.OutTangent) + (h01 * to.Value) + (h11 * span * to.InTangent);
    }

    private float Wrap(float time, float start, float end)
    {
        bool before = time < start;
        if (!before && time <= end)
        {
            return time;
        }

        WrapMode mode = before ? PreWrapMode : PostWrapMode;
        float length = end - start;
        if (mode == WrapMode.Clamp || length <= 0f || !float.IsFinite(time))
        {
            return before ? start : end;
        }

        // Wrapped in double: a float remainder of a large time loses the phase.
        double phase = (double)time - start;
        if (mode == WrapMode.Loop)
        {
            double inLoop = phase - (Math.Floor(phase / length) * length);
            return (float)(start + inLoop);
        }

        double period = 2.0 * length;
        double inPeriod = phase - (Math.Floor(phase / period) * period);
        return (float)(start + (inPeriod <= length ? inPeriod : period - inPeriod));
    }

    private static float Slope(Keyframe from, Keyframe to)
    {
        float span = to.Time - from.Time;
        return span <= 0f ? 0f : (to.Value - from.Value) / span;
    }

    private int SearchTime(float time)
    {
        int low = 0;
        int high = m_Keys.Count - 1;
        while (low <= high)
        {
            int middle = (low + high) >>> 1;
            float keyTime = m_Keys[middle].Time;
            if (keyTime == time)
            {
                return middle;
            }

            if (keyTime < time)
            {
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return ~low;
    }
}
