using System.Numerics;
using System.Runtime.CompilerServices;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening.Values;

/// <summary>
/// Swings a transform's local position, scale or rotation about the value it had when the tween
/// started and brings it back there at the end: a punch swings along one direction and dies down,
/// a shake jumps in new random directions and dies down.
/// </summary>
internal sealed class WobbleTween : Tweener
{
    private readonly Transform m_Transform;
    private readonly WobbleProperty m_Property;
    private readonly bool m_Shake;
    private readonly Vector3 m_Strength;
    private readonly int m_Vibrato;
    private readonly float m_Elasticity;
    private Vector3 m_Start;
    private Quaternion m_StartRotation;
    private Vector3 m_Direction;
    private int m_Step = -1;
    private uint m_Random;

    public WobbleTween(Transform transform, WobbleProperty property, bool shake, Vector3 strength, float duration, int vibrato, float elasticity)
        : base(transform, duration)
    {
        m_Transform = transform;
        m_Property = property;
        m_Shake = shake;
        m_Strength = strength;
        m_Vibrato = Math.Max(1, vibrato);
        m_Elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        m_Random = (uint)RuntimeHelpers.GetHashCode(this) | 1u;
    }

    private protected override void CaptureStart()
    {
        m_Start = m_Property switch
        {
            WobbleProperty.Scale => m_Transform.LocalScale,
            WobbleProperty.Rotation => Vector3.Zero,
            _ => m_Transform.LocalPosition,
        };
        m_StartRotation = m_Transform.LocalRotation;
    }

    private protected override void SwapForFrom()
    {
        // A wobble starts and ends where the target is: there is nothing to come back from.
    }

    private protected override void Apply(float eased)
    {
        float t = Math.Clamp(eased, 0f, 1f);
        Vector3 offset = t >= 1f ? Vector3.Zero : m_Shake ? Shake(t) : Punch(t);
        switch (m_Property)
        {
            case WobbleProperty.Scale:
                m_Transform.LocalScale = m_Start + offset;
                break;
            case WobbleProperty.Rotation:
                m_Transform.LocalRotation = offset == Vector3.Zero ? m_StartRotation : m_StartRotation * EulerMath.ToQuaternion(offset);
                break;
            default:
                m_Transform.LocalPosition = m_Start + offset;
                break;
        }
    }

    private protected override void Increment(int loops)
    {
        // Each loop wobbles about the same value again.
    }

    private Vector3 Punch(float t)
    {
        float wave = MathF.Sin(MathF.PI * m_Vibrato * t);
        if (wave < 0f)
        {
            wave *= m_Elasticity;
        }

        return m_Strength * (wave * (1f - t));
    }

    private Vector3 Shake(float t)
    {
        int step = (int)(t * m_Vibrato);
        if (step != m_Step)
        {
            m_Step = step;
            m_Direction = new Vector3(NextSigned(), NextSigned(), NextSigned());
        }

        return m_Strength * m_Direction * (1f - t);
    }

    private float NextSigned()
    {
        uint x = m_Random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_Random = x;
        return ((x & 0xFFFF) / 32767.5f) - 1f;
    }
}
