/*
 * Turns waypoints into a polyline and moves a transform along it by distance travelled.
 * CaptureStart or SwapForFrom reads the current position, applies relative offsets and calls
 * Build, which fills the points and their running lengths. Apply then asks PointAt for a position,
 * honours locked axes and, when a look-ahead is set, turns the transform through Orientation.
 * Points and lengths are parallel arrays and must be rebuilt together.
 */
using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening.Values;

/// <summary>
/// Moves a transform along a path that starts where the transform is when the tween starts and runs
/// through the waypoints, at constant speed along the path's length; can turn the transform to face
/// the way it travels.
/// </summary>
internal sealed class PathTween : Tweener
{
    // Samples per curved segment for the length table: enough for even speed on UI-sized paths.
    private const int CurveSamples = 16;

    private readonly Transform m_Transform;
    private readonly bool m_Local;
    private readonly Vector3[] m_Waypoints;
    private readonly PathType m_Type;
    private readonly PathMode m_Mode;
    private Vector3[] m_Points = [];
    /// <summary>
    /// Distance from the first point to each point, never decreasing, which the binary search in
    /// PointAt relies on.
    /// </summary>
    private double[] m_Lengths = [];
    /// <summary>
    /// NaN means that the transform isn't turned.
    /// </summary>
    private float m_LookAhead = float.NaN;
    private AxisConstraint m_LockPosition;

    public PathTween(Transform transform, bool local, Vector3[] waypoints, float duration, PathType type, PathMode mode)
        : base(transform, duration)
    {
        m_Transform = transform;
        m_Local = local;
        // Cloned because relative offsets and reversal rewrite the array in place, which would
        // otherwise change the caller's.
        m_Waypoints = (Vector3[])waypoints.Clone();
        m_Type = type is PathType.Linear or PathType.CatmullRom ? type : PathType.Linear;
        m_Mode = mode is PathMode.Ignore or PathMode.Full3D or PathMode.TopDown2D or PathMode.Sidescroller2D ? mode : PathMode.Full3D;
    }

    public override Tweener SetLookAt(float lookAhead)
    {
        // The look-ahead is a fraction of the path's length; the lower bound keeps it above zero
        // so that there is a direction to measure, and a non-finite value turns facing off.
        m_LookAhead = float.IsFinite(lookAhead) ? Math.Clamp(lookAhead, 0.0001f, 1f) : float.NaN;
        return this;
    }

    public override Tweener SetLockPosition(AxisConstraint axes)
    {
        m_LockPosition = axes;
        return this;
    }

    /// <summary>The point at <paramref name="progress"/> (0 to 1) of the path's length.</summary>
    public Vector3 PointAt(float progress)
    {
        if (m_Points.Length == 0)
        {
            return m_Transform.LocalPosition;
        }

        double total = m_Lengths[^1];
        // Without this, a path whose points all coincide would have no length to divide into.
        if (total <= 0d)
        {
            return m_Points[^1];
        }

        double target = Math.Clamp(progress, 0f, 1f) * total;
        // With lengths 0, 4, 10 and progress 0.5 the target is 5. The search misses and returns
        // the complement of 2, the first longer entry, so the point lies 1/6 of the way from point
        // 1 to point 2.
        int i = Array.BinarySearch(m_Lengths, target);
        if (i < 0)
        {
            i = ~i;
        }

        // An exact hit on index 0 moves up to 1, so there is a previous point to interpolate from.
        i = Math.Clamp(i, 1, m_Lengths.Length - 1);
        double a = m_Lengths[i - 1];
        double span = m_Lengths[i] - a;
        // Repeated points give a zero span; taking the later one avoids a division by zero.
        float f = span > 0d ? (float)((target - a) / span) : 1f;
        return m_Points[i - 1] + ((m_Points[i] - m_Points[i - 1]) * f);
    }

    private protected override void CaptureStart()
    {
        Vector3 start = Position;
        // Offsets must be applied before Build copies the waypoints.
        Offset(start);
        Build(start);
    }

    private protected override void SwapForFrom()
    {
        // Along the same points the other way: from the last waypoint back to where the transform is.
        Vector3 current = Position;
        Offset(current);
        // Waypoints A, B, C with the transform at P become C, B, A; C is taken as the start and
        // the rest shifts left, leaving B, A, P to travel through.
        Array.Reverse(m_Waypoints);
        Vector3 start = m_Waypoints.Length > 0 ? m_Waypoints[0] : current;
        for (int i = 0; i < m_Waypoints.Length - 1; i++)
        {
            m_Waypoints[i] = m_Waypoints[i + 1];
        }

        if (m_Waypoints.Length > 0)
        {
            m_Waypoints[^1] = current;
        }

        Build(start);
        Position = start;
    }

    private protected override void Apply(float eased)
    {
        Vector3 onPath = PointAt(eased);
        Vector3 point = onPath;
        // Locked axes take the transform's present coordinate, while the direction of travel below
        // still comes from the unlocked path point.
        if (m_LockPosition != AxisConstraint.None)
        {
            Vector3 now = Position;
            point = new Vector3(
                (m_LockPosition & AxisConstraint.X) != 0 ? now.X : point.X,
                (m_LockPosition & AxisConstraint.Y) != 0 ? now.Y : point.Y,
                (m_LockPosition & AxisConstraint.Z) != 0 ? now.Z : point.Z);
        }

        Position = point;
        if (m_Mode == PathMode.Ignore || float.IsNaN(m_LookAhead))
        {
            return;
        }

        // Facing the way of travel: a yoyo loop on its way back looks behind.
        float ahead = PlayingBackwards ? eased - m_LookAhead : eased + m_LookAhead;
        Vector3 from = onPath;
        Vector3 to = PointAt(ahead);
        // PointAt clamps at the ends, so looking past one would give little or no direction. The
        // point behind is mirrored instead: at 0.95 with a look-ahead of 0.1, the step from 0.85
        // to 0.95 is repeated forwards.
        if (ahead > 1f || ahead < 0f)
        {
            // Past an end: keep the last direction of travel.
            float back = PlayingBackwards ? eased + m_LookAhead : eased - m_LookAhead;
            to = from + (from - PointAt(back));
        }

        // A null rotation means there is no usable direction, and the transform keeps the one it
        // has.
        if (Orientation(to - from) is { } rotation)
        {
            if (m_Local)
            {
                m_Transform.LocalRotation = rotation;
            }
            else
            {
                m_Transform.Rotation = rotation;
            }
        }
    }

    private protected override void Increment(int loops)
    {
        // Each loop continues from where the last ended, so a path from 0 to 10 moves by 10 per
        // loop; a closed path doesn't move at all.
        Vector3 step = (m_Points[^1] - m_Points[0]) * loops;
        for (int i = 0; i < m_Points.Length; i++)
        {
            m_Points[i] += step;
        }

        // Every point moves by the same step, so the lengths along the path stay.
    }

    private Vector3 Position
    {
        get => m_Local ? m_Transform.LocalPosition : m_Transform.Position;
        set
        {
            if (m_Local)
            {
                m_Transform.LocalPosition = value;
            }
            else
            {
                m_Transform.Position = value;
            }
        }
    }

    /// <summary>
    /// Gives the rotation that faces the direction in the current mode, or null when the part of it
    /// that the mode uses is too short for a stable angle.
    /// </summary>
    private Quaternion? Orientation(Vector3 direction)
    {
        switch (m_Mode)
        {
            case PathMode.Sidescroller2D:
                if (MathF.Abs(direction.X) + MathF.Abs(direction.Y) < 1e-6f)
                {
                    return null;
                }

                // Turns the local X axis towards the direction in the XY plane: straight up gives
                // 90 degrees about Z.
                return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(direction.Y, direction.X));
            case PathMode.TopDown2D:
                if (MathF.Abs(direction.X) + MathF.Abs(direction.Z) < 1e-6f)
                {
                    return null;
                }

                // Turns the local Z axis towards the direction on the XZ plane, ignoring height: a
                // direction along +X gives 90 degrees about Y.
                return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
            default:
                if (direction.LengthSquared() < 1e-12f)
                {
                    return null;
                }

                Vector3 d = Vector3.Normalize(direction);
                float yaw = MathF.Atan2(d.X, d.Z);
                // Negated because a positive turn about X tips +Z downwards. The clamp keeps
                // rounding in the normalized vector from making Asin return NaN.
                float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
                // The right factor acts first: pitch about X, then yaw about Y, which leaves no
                // roll.
                return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        }
    }

    private void Build(Vector3 start)
    {
        var control = new Vector3[m_Waypoints.Length + 1];
        control[0] = start;
        m_Waypoints.CopyTo(control, 1);
        // With fewer than three control points there is nothing to curve, so the straight line is
        // used.
        if (m_Type == PathType.Linear || control.Length < 3)
        {
            m_Points = control;
        }
        else
        {
            // Two segments give 33 points: 16 samples each, plus the final control point, which
            // the sampling loop stops short of.
            m_Points = new Vector3[((control.Length - 1) * CurveSamples) + 1];
            for (int seg = 0; seg < control.Length - 1; seg++)
            {
                // The end segments have no outer neighbour, so the end point itself stands in for
                // it.
                Vector3 p0 = control[Math.Max(0, seg - 1)];
                Vector3 p1 = control[seg];
                Vector3 p2 = control[seg + 1];
                Vector3 p3 = control[Math.Min(control.Length - 1, seg + 2)];
                for (int k = 0; k < CurveSamples; k++)
                {
                    m_Points[(seg * CurveSamples) + k] = CatmullRom(p0, p1, p2, p3, k / (float)CurveSamples);
                }
            }

            m_Points[^1] = control[^1];
        }

        BuildLengths();
    }

    private void BuildLengths()
    {
        m_Lengths = new double[m_Points.Length];
        // The first length stays 0; sums are kept as doubles to limit the rounding that builds up
        // over many short pieces.
        for (int i = 1; i < m_Points.Length; i++)
        {
            m_Lengths[i] = m_Lengths[i - 1] + Vector3.Distance(m_Points[i - 1], m_Points[i]);
        }
    }

    /// <summary>Relative waypoints count from where the transform starts.</summary>
    private void Offset(Vector3 start)
    {
        if (!IsRelative)
        {
            return;
        }

        for (int i = 0; i < m_Waypoints.Length; i++)
        {
            m_Waypoints[i] += start;
        }
    }

    /// <summary>
    /// Passes through p1 at t = 0 and p2 at t = 1, while p0 and p3 shape the tangents, so
    /// neighbouring segments join smoothly.
    /// </summary>
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }
}
