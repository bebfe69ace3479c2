namespace Zeka.Engine.Skeleton;

/// <summary>
/// Keys of one property of one bone. Values are the bone's local values (not offsets from the setup pose):
/// one per key for rotation, two (x, y) for position and scale.
/// </summary>
public sealed class BoneTimeline
{
    private readonly float[] m_Times;
    private readonly float[] m_Values;
    private readonly KeyCurve[] m_Curves;

    internal BoneTimeline(int boneIndex, BoneProperty property, float[] times, float[] values, KeyCurve[] curves)
    {
        BoneIndex = boneIndex;
        Property = property;
        m_Times = times;
        m_Values = values;
        m_Curves = curves;
    }

    public int BoneIndex { get; }

    public BoneProperty Property { get; }

    public int KeyCount => m_Times.Length;

    public float LastTime => m_Times[^1];

    private int Stride => Property == BoneProperty.Rotation ? 1 : 2;

    /// <summary>The value at <paramref name="time"/>: the first key's before it, the last key's after the last.</summary>
    public (float X, float Y) Sample(float time)
    {
        int stride = Stride;
        int last = m_Times.Length - 1;
        if (time <= m_Times[0] || last == 0)
        {
            return Value(0, stride);
        }

        if (time >= m_Times[last])
        {
            return Value(last, stride);
        }

        int i = Array.BinarySearch(m_Times, time);
        // An exact hit is the start of its span; otherwise the span starts at the key before the insertion point.
        i = i >= 0 ? i : ~i - 1;
        float span = m_Times[i + 1] - m_Times[i];
        float f = span > 0f ? m_Curves[i].Evaluate((time - m_Times[i]) / span) : 1f;
        (float ax, float ay) = Value(i, stride);
        (float bx, float by) = Value(i + 1, stride);
        return (ax + ((bx - ax) * f), ay + ((by - ay) * f));
    }

    /// <summary>Moves the bone's value toward the sampled one by <paramref name="weight"/> (1 sets it).</summary>
    internal void Apply(PosedBone bone, float time, float weight)
    {
        (float x, float y) = Sample(time);
        switch (Property)
        {
            case BoneProperty.Position:
                bone.X = Blend(bone.X, x, weight);
                bone.Y = Blend(bone.Y, y, weight);
                break;
            case BoneProperty.Rotation:
                bone.Rotation = BlendAngle(bone.Rotation, x, weight);
                break;
            default:
                bone.ScaleX = Blend(bone.ScaleX, x, weight);
                bone.ScaleY = Blend(bone.ScaleY, y, weight);
                break;
        }
    }

    private static float Blend(float from, float to, float weight) => weight >= 1f ? to : from + ((to - from) * weight);

    // A partial blend turns the short way round, so a crossfade from 350 to 10 degrees does not spin.
    internal static float BlendAngle(float from, float to, float weight)
    {
        if (weight >= 1f)
        {
            return to;
        }

        float delta = (to - from) % 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta < -180f)
        {
            delta += 360f;
        }

        return from + (delta * weight);
    }

    private (float X, float Y) Value(int key, int stride)
        => stride == 1 ? (m_Values[key], 0f) : (m_Values[key * 2], m_Values[(key * 2) + 1]);
}
