/*
 * Runs a float that belongs to the tween itself, so no target object is needed. Begin sets the
 * number and its callback, CaptureStart or SwapForFrom settles the ends, and each Apply stores the
 * new Value before passing it on.
 */
using Zeka.Engine.Platform;

namespace Zeka.Engine.Tweening.Values;

/// <summary>A float of its own from a start to an end, handed to a callback after every update; recyclable.</summary>
internal sealed class NumberTween : Tweener, IRecycledTween
{
    private Action<float>? m_OnValue;
    private float m_Start;
    private float m_End;

    public NumberTween()
        : base(null, 0f)
    {
    }

    public float Value { get; private set; }

    public void Begin(float start, float end, float duration, Action<float>? onValue)
    {
        base.Begin(null, duration);
        m_Start = start;
        m_End = end;
        Value = start;
        m_OnValue = onValue;
    }

    public void Release()
    {
        Retire();
        m_OnValue = null;
    }

    private protected override void CaptureStart()
    {
        m_Start = Value;
        if (IsRelative)
        {
            m_End += m_Start;
        }
    }

    /// <summary>
    /// The right side is evaluated before either field changes, so both ends come from the old
    /// Value: a Value of 5 and a relative end of 3 runs from 8 to 5.
    /// </summary>
    private protected override void SwapForFrom()
    {
        (m_Start, m_End) = (IsRelative ? Value + m_End : m_End, Value);
        Value = m_Start;
    }

    private protected override void Apply(float eased)
    {
        Value = eased == 0f ? m_Start : eased == 1f ? m_End : FloatMath.Lerp(m_Start, m_End, eased);
        if (m_OnValue is null)
        {
            return;
        }

        // An exception from the callback is logged and stops here, so it doesn't break out of the
        // update.
        try
        {
            m_OnValue(Value);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "Tween value callback failed");
        }
    }

    private protected override void Increment(int loops)
    {
        float step = (m_End - m_Start) * loops;
        m_Start += step;
        m_End += step;
    }
}
