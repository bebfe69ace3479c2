/*
 * Moves a transform's local position between two points and can be loaded again after use. Begin
 * must supply the transform before the other steps run, since they dereference it; Release clears
 * it. The start is read from the transform by CaptureStart, or becomes the given end when
 * SwapForFrom reverses the direction.
 */
using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening.Values;

/// <summary>A transform's local position tween that its runner takes back and hands out again once it is dropped.</summary>
internal sealed class LocalPositionTween : Tween
{
    private Transform? m_Transform;
    private Vector3 m_Start;
    private Vector3 m_End;

    public LocalPositionTween()
        : base(null, 0f)
    {
    }

    public void Begin(Transform transform, Vector3 end, float duration)
    {
        base.Begin(transform, duration);
        m_Transform = transform;
        m_End = end;
        m_Start = end;
    }

    public void Release()
    {
        Retire();
        m_Transform = null;
    }

    private protected override void CaptureStart() => m_Start = m_Transform!.LocalPosition;

    private protected override void SwapForFrom()
    {
        Vector3 current = m_Transform!.LocalPosition;
        m_Start = m_End;
        m_End = current;
        // The transform jumps to the new start at once, without waiting for the first Apply.
        m_Transform.LocalPosition = m_Start;
    }

    private protected override void Apply(float eased)
    {
        m_Transform!.LocalPosition = eased == 0f ? m_Start : eased == 1f ? m_End : Vector3Math.Lerp(m_Start, m_End, eased);
    }

    private protected override void Increment(int loops)
    {
        // Both ends move by whole spans: 0 to 10 with two loops becomes 20 to 30.
        Vector3 step = (m_End - m_Start) * loops;
        m_Start += step;
        m_End += step;
    }
}
