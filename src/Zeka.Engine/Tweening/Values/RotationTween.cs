using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening.Values;

/// <summary>
/// A rotation tween of a transform (world or local rotation), by <see cref="RotateMode"/>. The fast
/// mode turns the shortest way from the start rotation to the end one: about a single axis, by at
/// most 180 degrees per loop, whatever Euler angles the end was given as. The other modes turn
/// angle by angle (to the given angles, or by them about the world or own axes), as far as they say.
/// </summary>
internal sealed class RotationTween : Tweener, IRecycledTween
{
    private Transform? m_Transform;
    private bool m_Local;
    private RotateMode m_Mode;
    private Vector3 m_Euler;
    private Quaternion m_Start;
    private Quaternion m_End;
    private Vector3 m_EulerStart;
    private Vector3 m_EulerDelta;
    private Vector3 m_Axis = Vector3.UnitZ;
    private float m_Angle;

    public RotationTween()
        : base(null, 0f)
    {
    }

    public void Begin(Transform transform, bool local, Vector3 euler, float duration, RotateMode mode)
    {
        base.Begin(transform, duration);
        m_Transform = transform;
        m_Local = local;
        m_Mode = mode is RotateMode.Fast or RotateMode.FastBeyond360 or RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd ? mode : RotateMode.Fast;
        m_Euler = euler;
        m_End = EulerMath.ToQuaternion(euler);
        m_Start = m_End;
        m_EulerStart = euler;
        m_EulerDelta = Vector3.Zero;
    }

    public void Release()
    {
        Retire();
        m_Transform = null;
    }

    private Quaternion Current
    {
        get => m_Local ? m_Transform!.LocalRotation : m_Transform!.Rotation;
        set
        {
            if (m_Local)
            {
                m_Transform!.LocalRotation = value;
            }
            else
            {
                m_Transform!.Rotation = value;
            }
        }
    }

    private protected override void CaptureStart()
    {
        m_Start = Quaternion.Normalize(Current);
        switch (m_Mode)
        {
            case RotateMode.FastBeyond360:
                m_EulerStart = EulerMath.FromQuaternion(m_Start);
                m_EulerDelta = IsRelative ? m_Euler : m_Euler - m_EulerStart;
                break;
            case RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd:
                m_EulerDelta = m_Euler;
                break;
            default:
                if (IsRelative)
                {
                    // A turn by the angles about the world axes, still the short way.
                    m_End = Quaternion.Normalize(EulerMath.ToQuaternion(m_Euler) * m_Start);
                }

                ComputeTurn();
                break;
        }
    }

    private protected override void SwapForFrom()
    {
        Quaternion current = Quaternion.Normalize(Current);
        switch (m_Mode)
        {
            case RotateMode.FastBeyond360:
                Vector3 now = EulerMath.FromQuaternion(current);
                m_EulerStart = IsRelative ? now + m_Euler : m_Euler;
                m_EulerDelta = now - m_EulerStart;
                m_Start = EulerMath.ToQuaternion(m_EulerStart);
                break;
            case RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd:
                // From the rotation the angles would add up to, back to the current one.
                m_EulerDelta = -m_Euler;
                m_Start = m_Mode == RotateMode.WorldAxisAdd
                    ? EulerMath.ToQuaternion(m_Euler) * current
                    : current * EulerMath.ToQuaternion(m_Euler);
                break;
            default:
                m_Start = IsRelative ? Quaternion.Normalize(EulerMath.ToQuaternion(m_Euler) * current) : m_End;
                m_End = current;
                ComputeTurn();
                break;
        }

        Current = m_Start;
    }

    private protected override void Apply(float eased)
    {
        Current = m_Mode switch
        {
            RotateMode.FastBeyond360 => EulerMath.ToQuaternion(m_EulerStart + (m_EulerDelta * eased)),
            RotateMode.WorldAxisAdd => EulerMath.ToQuaternion(m_EulerDelta * eased) * m_Start,
            RotateMode.LocalAxisAdd => m_Start * EulerMath.ToQuaternion(m_EulerDelta * eased),
            _ => eased == 0f ? m_Start
                : eased == 1f ? m_End
                : Quaternion.CreateFromAxisAngle(m_Axis, m_Angle * eased) * m_Start,
        };
    }

    private protected override void Increment(int loops)
    {
        switch (m_Mode)
        {
            case RotateMode.FastBeyond360:
                m_EulerStart += m_EulerDelta * loops;
                break;
            case RotateMode.WorldAxisAdd:
                m_Start = Quaternion.Normalize(EulerMath.ToQuaternion(m_EulerDelta * loops) * m_Start);
                break;
            case RotateMode.LocalAxisAdd:
                m_Start = Quaternion.Normalize(m_Start * EulerMath.ToQuaternion(m_EulerDelta * loops));
                break;
            default:
                Quaternion step = Quaternion.CreateFromAxisAngle(m_Axis, m_Angle * loops);
                m_Start = Quaternion.Normalize(step * m_Start);
                m_End = Quaternion.Normalize(step * m_End);
                break;
        }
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
