/*
 * Blends between two stored ends and hands the result to a setter, with the arithmetic supplied by
 * TMath's static members. CaptureStart or SwapForFrom must settle the ends before Apply uses them,
 * and Increment later shifts both.
 */
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening.Values;

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
internal sealed class ValueTween<T, TMath> : Tweener
    where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> m_Getter;
    private readonly Action<T> m_Setter;
    private T m_Start;
    private T m_End;

    public ValueTween(EngineObject? target, Func<T> getter, Action<T> setter, T end, float duration)
        : base(target, duration)
    {
        m_Getter = getter;
        m_Setter = setter;
        m_End = end;
        m_Start = end;
    }

    private protected override void CaptureStart()
    {
        m_Start = m_Getter();
        if (IsRelative)
        {
            m_End = TMath.Add(m_Start, m_End);
        }
    }

    private protected override void SwapForFrom()
    {
        T current = m_Getter();
        // The given value becomes the start and the current one the end: relative, current 5 and
        // given 3 run from 8 to 5.
        m_Start = IsRelative ? TMath.Add(current, m_End) : m_End;
        m_End = current;
        m_Setter(m_Start);
    }

    private protected override void Apply(float eased)
    {
        // Exact ends: no rounding drift at the start or the end of a loop.
        T value = eased == 0f ? m_Start : eased == 1f ? m_End : TMath.Lerp(m_Start, m_End, eased);
        // With an axis constraint, the value is read again so that the other axes keep what they
        // hold now.
        m_Setter(Axes == AxisConstraint.None ? value : TMath.WithAxes(m_Getter(), value, Axes));
    }

    private protected override void Increment(int loops)
    {
        // Ends 2 and 5 with loops 2 give a step of 6, so they become 8 and 11.
        T step = TMath.Scale(TMath.Subtract(m_End, m_Start), loops);
        m_Start = TMath.Add(m_Start, step);
        m_End = TMath.Add(m_End, step);
    }
}
