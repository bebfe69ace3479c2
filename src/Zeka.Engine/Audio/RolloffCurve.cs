namespace Zeka.Engine.Audio;

/// <summary>
/// Volume over distance / max distance for <see cref="AudioRolloffMode.Custom"/>: points joined by
/// straight lines, held flat before the first and after the last. The default falls from 1 at 0 to 0 at 1.
/// </summary>
public sealed class RolloffCurve
{
    private readonly float[] m_Times;
    private readonly float[] m_Values;

    /// <param name="points">(time, value) pairs; sorted by time here.</param>
    public RolloffCurve(params (float Time, float Value)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one point.", nameof(points));
        }

        (float Time, float Value)[] sorted = points.OrderBy(p => p.Time).ToArray();
        m_Times = sorted.Select(p => p.Time).ToArray();
        m_Values = sorted.Select(p => p.Value).ToArray();
    }

    public static RolloffCurve Default { get; } = new((0f, 1f), (1f, 0f));

    public float Evaluate(float time)
    {
        if (time <= m_Times[0])
        {
            return m_Values[0];
        }

        for (int i = 1; i < m_Times.Length; i++)
        {
            if (time <= m_Times[i])
            {
                float span = m_Times[i] - m_Times[i - 1];
                float t = span <= 0f ? 1f : (time - m_Times[i - 1]) / span;
                return m_Values[i - 1] + ((m_Values[i] - m_Values[i - 1]) * t);
            }
        }

        return m_Values[^1];
    }
}
