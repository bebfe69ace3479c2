/*
 * Drives one value of a target, with arithmetic from TMath and reads and writes through TAccess.
 * Begin loads a target and end value, CaptureStart or SwapForFrom fixes the two ends from the live
 * value, Apply writes between them, and Release drops the target.
 */
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening.Values;

/// <summary>A tween of one value of its target, read and written through <typeparamref name="TAccess"/>; recyclable.</summary>
internal sealed class AccessorTween<T, TMath, TAccess> : Tweener, IRecycledTween
    where TMath : struct, ITweenMath<T>
    where TAccess : struct, ITweenAccess<T>
{
    private EngineObject? m_Object;
    private T m_Start = default!;
    private T m_End = default!;

    public AccessorTween()
        : base(null, 0f)
    {
    }

    public void Begin(EngineObject target, T end, float duration)
    {
        base.Begin(target, duration);
        m_Object = target;
        m_End = end;
        m_Start = end;
    }

    public void Release()
    {
        Retire();
        m_Object = null;
    }

    private protected override void CaptureStart()
    {
        m_Start = TAccess.Get(m_Object!);
        // A relative end is an offset: 5 now and an end of 3 gives 8.
        if (IsRelative)
        {
            m_End = TMath.Add(m_Start, m_End);
        }
    }

    private protected override void SwapForFrom()
    {
        T current = TAccess.Get(m_Object!);
        m_Start = IsRelative ? TMath.Add(current, m_End) : m_End;
        m_End = current;
        Write(m_Start);
    }

    /// <summary>
    /// The exact ends are written at 0 and 1, so rounding in Lerp can't leave the value slightly
    /// off.
    /// </summary>
    private protected override void Apply(float eased) =>
        Write(eased == 0f ? m_Start : eased == 1f ? m_End : TMath.Lerp(m_Start, m_End, eased));

    private protected override void Increment(int loops)
    {
        T step = TMath.Scale(TMath.Subtract(m_End, m_Start), loops);
        m_Start = TMath.Add(m_Start, step);
        m_End = TMath.Add(m_End, step);
    }

    /// <summary>
    /// With an axis constraint the target is read again on each write, so the other axes keep
    /// changes made elsewhere.
    /// </summary>
    private void Write(T value) =>
        TAccess.Set(m_Object!, Axes == AxisConstraint.None ? value : TMath.WithAxes(TAccess.Get(m_Object!), value, Axes));
}
