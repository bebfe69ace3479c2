using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening.Values;

/// <summary>
/// A rotation tween that turns the shortest way from the start rotation to the end one: about a
/// single axis, by at most 180 degrees per loop, whatever Euler angles the end was given as.
/// </summary>
internal sealed class RotationTween : Tween
{
    private readonly Func<Quaternion> m_Getter;
    private readonly Action<Quaternion> m_Setter;
    private Quaternion m_Start;
    private Quaternion m_End;
    private Vector3 m_Axis = Vector3.UnitZ;
    private float m_Angle;

    public RotationTween(EngineObject? target, Func<Quaternion> getter, Action<Quaternion> setter, Vector3 eulerEnd, float duration)
        : base(target, duration)
    {
        m_Getter = getter;
        m_Setter = setter;
        m_End = EulerMath.ToQuaternion(eulerEnd);
        m_Start = m_End;
    }

    private protected override void CaptureStart()
    {
        m_Start = Quaternion.Normalize(m_Getter());
        ComputeTurn();
    }

    private protected override void SwapForFrom()
    {
        Quaternion current = Quaternion.Normalize(m_Getter());
        m_Start = m_End;
        m_End = current;
        ComputeTurn();
        m_Setter(m_Start);
    }

    private protected override void Apply(float eased)
    {
        Quaternion value = eased == 0f ? m_Start
            : eased == 1f ? m_End
            : Quaternion.CreateFromAxisAngle(m_Axis, m_Angle * eased) * m_Start;
        m_Setter(value);
    }

    private protected override void Increment(int loops)
    {
        Quaternion step = Quaternion.CreateFromAxisAngle(m_Axis, m_Angle * loops);
        m_Start = Quaternion.Normalize(step * m_Start);
        m_End = Quaternion.Normalize(step * m_End);
    }

    private void ComputeTurn()
    {
        Quaternion turn = Quaternion.Normalize(m_End * Quaternion.Inverse(m_Start));
        if (turn.W < 0f)
        {
            // q and -q are the same rotation; the one with w >= 0 is the short way round.
            turn = Quaternion.Negate(turn);
        }

        float halfSin = MathF.Sqrt((turn.X * turn.X) + (turn.Y * turn.Y) + (turn.Z * turn.Z));
        if (halfSin < 1e-6f)
        {
            m_Axis = Vector3.UnitZ;
            m_Angle = 0f;
            return;
        }

        m_Axis = new Vector3(turn.X, turn.Y, turn.Z) / halfSin;
        m_Angle = 2f * MathF.Atan2(halfSin, turn.W);
    }
}
