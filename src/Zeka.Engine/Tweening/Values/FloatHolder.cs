namespace Zeka.Engine.Tweening.Values;

/// <summary>The float that a start-to-end value tween reads and writes, passed on to the caller's setter.</summary>
internal sealed class FloatHolder
{
    private readonly Action<float> m_Setter;
    private float m_Value;

    public FloatHolder(float start, Action<float> setter)
    {
        m_Value = start;
        m_Setter = setter;
    }

    public float Get() => m_Value;

    public void Set(float value)
    {
        m_Value = value;
        m_Setter(value);
    }
}
