using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI.Events;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Engine.UI;

/// <summary>
/// A scroll view: a content rect moved inside a viewport rect (this object's rect when no viewport
/// is set) by dragging, by the mouse wheel, by inertia after a fling, and by the elastic spring.
/// The content should be a child of the viewport, not rotated.
/// </summary>
/// <remarks>
/// While dragging, the content follows the pointer and <see cref="Velocity"/> is estimated from the
/// content's movement per unscaled second, smoothed across frames. After release, with inertia, the
/// velocity decays by <c>velocity *= DecelerationRate ^ dt</c> and stops below 1 unit/s. Elastic
/// content is pulled back inside the bounds by a critically damped spring over <see cref="Elasticity"/>
/// seconds; clamped content never leaves them and loses the velocity component at an edge.
/// <see cref="OnValueChanged"/> fires in the after-update step, at most once per frame, when the
/// content moved or the content or viewport changed size, by any cause.
/// <para>
/// The content's position is kept here in double precision and written to the content's anchored
/// position as the nearest float, so a list that flings far (millions of units) still moves by
/// steps smaller than a float's spacing there. A write to the content from elsewhere (a tween, a
/// list that wraps round) is taken over on the next use; during a drag it shifts the drag's start
/// by the same amount, so the content keeps following the pointer from where it was put.
/// </para>
/// </remarks>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Speeds below this (units per second) stop the movement.</summary>
    public const float StopSpeed = 1f;

    private readonly UIEvent<Vector2> m_OnValueChanged = new();
    private ScrollAxes m_Position;
    private Vector2 m_Written;
    private bool m_HasPosition;
    private ScrollAxes m_ContentMin;
    private ScrollAxes m_ContentMax;
    private Vector2 m_ViewMin;
    private Vector2 m_ViewMax;
    private ScrollAxes m_PrevPosition;
    private ScrollAxes m_PrevContentMin;
    private ScrollAxes m_PrevContentMax;
    private Vector2 m_PrevViewMin;
    private Vector2 m_PrevViewMax;
    private bool m_HasPrevData;
    private Vector2 m_Velocity;
    private Vector2 m_PointerStart;
    private ScrollAxes m_ContentStart;
    private int m_DragPointerId = -1;
    private float m_Elasticity = 0.1f;
    private float m_DecelerationRate = 0.135f;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; this object's rect when null.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the elastic spring takes to pull the content back; at least 0.0001.</summary>
    public float Elasticity
    {
        get => m_Elasticity;
        set => m_Elasticity = float.IsFinite(value) ? Math.Max(value, 0.0001f) : m_Elasticity;
    }

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of the velocity left after one second of inertia, 0 to 1.</summary>
    public float DecelerationRate
    {
        get => m_DecelerationRate;
        set => m_DecelerationRate = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : m_DecelerationRate;
    }

    /// <summary>Units the content moves for one notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Fires with <see cref="NormalizedPosition"/> when the content moved this frame.</summary>
    public UIEvent<Vector2> OnValueChanged => m_OnValueChanged;

    /// <summary>True between the begin and the end of a drag.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Units per second; a non-number is refused.</summary>
    public Vector2 Velocity
    {
        get => m_Velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                EngineLog.Warning($"ScrollRect on {Name}: velocity {value} refused.");
                return;
            }

            m_Velocity = value;
        }
    }

    /// <summary>
    /// 0 when the content's left (bottom) edge is on the viewport's left (bottom) edge, 1 when its right
    /// (top) edge is on the viewport's right (top) edge, linear in between; writing moves the content.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>The viewport, or this object's rect; null once destroyed.</summary>
    private RectTransform? ViewRect => Viewport is null ? Transform as RectTransform : EngineObject.IsAlive(Viewport) ? Viewport : null;

    /// <summary>The content while it lives: a destroyed one stops the scroll view instead of being moved.</summary>
    private RectTransform? LiveContent => EngineObject.IsAlive(Content) ? Content : null;

    /// <summary>Stops inertia and the spring at once.</summary>
    public void StopMovement() => m_Velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            m_Velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // A second finger does not take the content from the first.
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || LiveContent is null || ViewRect is not { } view
            || (IsDragging && eventData.PointerId != m_DragPointerId))
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.Position, out Vector2 local))
        {
            return;
        }

        SyncPosition();
        UpdateBounds();
        m_PointerStart = local;
        m_ContentStart = m_Position;
        m_DragPointerId = eventData.PointerId;
        IsDragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || eventData.PointerId != m_DragPointerId || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || ViewRect is not { } view)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.Position, out Vector2 local))
        {
            return;
        }

        SyncPosition();
        UpdateBounds();
        Vector2 pointerDelta = local - m_PointerStart;
        var target = new ScrollAxes(m_ContentStart.X + pointerDelta.X, m_ContentStart.Y + pointerDelta.Y);
        ScrollAxes offset = CalculateOffset(target.X - m_Position.X, target.Y - m_Position.Y);
        for (int axis = 0; axis < 2; axis++)
        {
            if (offset[axis] == 0)
            {
                continue;
            }

            target[axis] += offset[axis];
            if (MovementType == ScrollMovementType.Elastic)
            {
                target[axis] -= RubberDelta(offset[axis], Axis(m_ViewMax, axis) - Axis(m_ViewMin, axis));
            }
        }

        SetContentPosition(target);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && eventData.PointerId == m_DragPointerId)
        {
            IsDragging = false;
            m_DragPointerId = -1;
        }
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || LiveContent is null || ViewRect is null)
        {
            return;
        }

        SyncPosition();
        UpdateBounds();

        // Wheel away from the user shows what is above: the content moves down.
        Vector2 delta = eventData.ScrollDelta;
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0;
        }

        delta *= ScrollSensitivity;
        var target = new ScrollAxes(m_Position.X + delta.X, m_Position.Y + delta.Y);
        if (MovementType == ScrollMovementType.Clamped)
        {
            ScrollAxes offset = CalculateOffset(delta.X, delta.Y);
            target.X += offset.X;
            target.Y += offset.Y;
        }

        SetContentPosition(target);
    }

    protected internal override void OnEnable() => m_HasPrevData = false;

    protected internal override void OnDisable()
    {
        IsDragging = false;
        m_DragPointerId = -1;
        m_Velocity = Vector2.Zero;
    }

    // As a button's click: a script's listener that refers to its own view would keep both alive.
    protected internal override void OnDestroy()
    {
        m_OnValueChanged.RemoveAllListeners();
        base.OnDestroy();
    }

    protected internal override void LateUpdate()
    {
        if (LiveContent is null || ViewRect is null)
        {
            return;
        }

        SyncPosition();
        UpdateBounds();
        float dt = World.Time.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        ScrollAxes offset = CalculateOffset(0, 0);
        if (!IsDragging && (offset.X != 0 || offset.Y != 0 || m_Velocity != Vector2.Zero))
        {
            Move(offset, dt);
        }

        if (IsDragging && Inertia)
        {
            var measured = new Vector2((float)((m_Position.X - m_PrevPosition.X) / dt), (float)((m_Position.Y - m_PrevPosition.Y) / dt));
            m_Velocity = Vector2.Lerp(m_Velocity, measured, Math.Min(dt * 10f, 1f));
        }

        // The first frame after enabling only takes note of where things are: nothing moved yet.
        if (m_HasPrevData && Changed())
        {
            m_OnValueChanged.Invoke(NormalizedPosition);

            // A listener may have moved the content (a list that wraps round): that is where it is now.
            SyncPosition();
            UpdateBounds();
        }

        m_PrevPosition = m_Position;
        m_PrevContentMin = m_ContentMin;
        m_PrevContentMax = m_ContentMax;
        m_PrevViewMin = m_ViewMin;
        m_PrevViewMax = m_ViewMax;
        m_HasPrevData = true;
    }

    private void Move(ScrollAxes offset, float dt)
    {
        ScrollAxes position = m_Position;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!IsAxisEnabled(axis))
            {
                SetAxis(ref m_Velocity, axis, 0f);
                continue;
            }

            float speed = Axis(m_Velocity, axis);
            if (MovementType == ScrollMovementType.Elastic && offset[axis] != 0)
            {
                position[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, Elasticity, dt);
                if (MathF.Abs(speed) < StopSpeed)
                {
                    speed = 0f;
                }
            }
            else if (Inertia)
            {
                speed *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(speed) < StopSpeed)
                {
                    speed = 0f;
                }

                position[axis] += speed * (double)dt;
            }
            else
            {
                speed = 0f;
            }

            SetAxis(ref m_Velocity, axis, speed);
        }

        if (MovementType == ScrollMovementType.Clamped)
        {
            ScrollAxes clamp = CalculateOffset(position.X - m_Position.X, position.Y - m_Position.Y);
            for (int axis = 0; axis < 2; axis++)
            {
                if (clamp[axis] != 0)
                {
                    position[axis] += clamp[axis];
                    SetAxis(ref m_Velocity, axis, 0f);
                }
            }
        }

        SetContentPosition(position);
    }

    private bool Changed() =>
        m_Position.X != m_PrevPosition.X || m_Position.Y != m_PrevPosition.Y
        || m_ContentMin.X != m_PrevContentMin.X || m_ContentMin.Y != m_PrevContentMin.Y
        || m_ContentMax.X != m_PrevContentMax.X || m_ContentMax.Y != m_PrevContentMax.Y
        || m_ViewMin != m_PrevViewMin || m_ViewMax != m_PrevViewMax;

    private bool IsAxisEnabled(int axis) => axis == 0 ? Horizontal : Vertical;

    /// <summary>Takes over a position written to the content from elsewhere.</summary>
    private void SyncPosition()
    {
        if (LiveContent is not { } content)
        {
            return;
        }

        Vector2 actual = content.AnchoredPosition;
        if (m_HasPosition && actual == m_Written)
        {
            return;
        }

        if (m_HasPosition && IsDragging)
        {
            m_ContentStart.X += actual.X - (double)m_Written.X;
            m_ContentStart.Y += actual.Y - (double)m_Written.Y;
        }

        m_Position = new ScrollAxes(actual.X, actual.Y);
        m_Written = actual;
        m_HasPosition = true;
    }

    private void SetContentPosition(ScrollAxes position, bool byUser = true)
    {
        if (LiveContent is not { } content)
        {
            return;
        }

        if (byUser && !Horizontal)
        {
            position.X = m_Position.X;
        }

        if (byUser && !Vertical)
        {
            position.Y = m_Position.Y;
        }

        if (!double.IsFinite(position.X) || !double.IsFinite(position.Y))
        {
            EngineLog.Warning($"ScrollRect on {Name}: content position ({position.X}, {position.Y}) refused.");
            return;
        }

        if (position.X == m_Position.X && position.Y == m_Position.Y)
        {
            return;
        }

        double movedX = position.X - m_Position.X;
        double movedY = position.Y - m_Position.Y;
        m_Position = position;
        m_Written = position.ToVector2();
        content.AnchoredPosition = m_Written;
        m_ContentMin.X += movedX;
        m_ContentMax.X += movedX;
        m_ContentMin.Y += movedY;
        m_ContentMax.Y += movedY;
    }

    /// <summary>
    /// The content's and the viewport's bounds in the viewport's space. Content smaller than the
    /// viewport counts as filling it, grown around the content's pivot.
    /// </summary>
    private void UpdateBounds()
    {
        if (LiveContent is not { } content || ViewRect is not { } view)
        {
            return;
        }

        Rendering.Rect viewRect = view.Rect;
        m_ViewMin = viewRect.Min;
        m_ViewMax = viewRect.Max;

        Rendering.Rect contentRect = content.Rect;
        Vector3 scale = content.LocalScale;
        double minX, minY, maxX, maxY;
        if (content.Parent == view && content.LocalRotation == Quaternion.Identity)
        {
            // Exact: the pivot sits at its anchor point plus the position kept here.
            Vector2 anchorPoint = content.AnchorReference;
            double pivotX = anchorPoint.X + m_Position.X;
            double pivotY = anchorPoint.Y + m_Position.Y;
            minX = pivotX + (contentRect.XMin * scale.X);
            maxX = pivotX + (contentRect.XMax * scale.X);
            minY = pivotY + (contentRect.YMin * scale.Y);
            maxY = pivotY + (contentRect.YMax * scale.Y);
            Order(ref minX, ref maxX);
            Order(ref minY, ref maxY);
        }
        else
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            content.GetWorldCorners(corners);
            Matrix4x4.Invert(view.LocalToWorldMatrix, out Matrix4x4 toView);
            minX = minY = double.MaxValue;
            maxX = maxY = double.MinValue;
            foreach (Vector3 corner in corners)
            {
                Vector3 p = Vector3.Transform(corner, toView);
                minX = Math.Min(minX, p.X);
                minY = Math.Min(minY, p.Y);
                maxX = Math.Max(maxX, p.X);
                maxY = Math.Max(maxY, p.Y);
            }
        }

        Vector2 pivot = content.Pivot;
        FitAxis(ref minX, ref maxX, m_ViewMax.X - m_ViewMin.X, pivot.X);
        FitAxis(ref minY, ref maxY, m_ViewMax.Y - m_ViewMin.Y, pivot.Y);
        m_ContentMin = new ScrollAxes(minX, minY);
        m_ContentMax = new ScrollAxes(maxX, maxY);
    }

    private static void FitAxis(ref double min, ref double max, double viewSize, float pivot)
    {
        double excess = viewSize - (max - min);
        if (excess > 0)
        {
            min -= excess * pivot;
            max += excess * (1 - pivot);
        }
    }

    /// <summary>How far the content, moved by (dx, dy), must move again to sit inside the bounds.</summary>
    private ScrollAxes CalculateOffset(double dx, double dy)
    {
        var offset = new ScrollAxes(0, 0);
        if (MovementType == ScrollMovementType.Unrestricted)
        {
            return offset;
        }

        for (int axis = 0; axis < 2; axis++)
        {
            if (!IsAxisEnabled(axis))
            {
                continue;
            }

            double d = axis == 0 ? dx : dy;
            double min = m_ContentMin[axis] + d;
            double max = m_ContentMax[axis] + d;
            double minOffset = Axis(m_ViewMin, axis) - min;
            double maxOffset = Axis(m_ViewMax, axis) - max;
            if (minOffset < -0.001)
            {
                offset[axis] = minOffset;
            }
            else if (maxOffset > 0.001)
            {
                offset[axis] = maxOffset;
            }
        }

        return offset;
    }

    private float GetNormalizedPosition(int axis)
    {
        SyncPosition();
        UpdateBounds();
        double viewMin = Axis(m_ViewMin, axis);
        double hidden = (m_ContentMax[axis] - m_ContentMin[axis]) - (Axis(m_ViewMax, axis) - viewMin);
        if (hidden <= 0.0001)
        {
            return viewMin > m_ContentMin[axis] + 0.0001 ? 1f : 0f;
        }

        return (float)((viewMin - m_ContentMin[axis]) / hidden);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (!float.IsFinite(value))
        {
            EngineLog.Warning($"ScrollRect on {Name}: normalized position {value} refused.");
            return;
        }

        if (LiveContent is null || ViewRect is null)
        {
            return;
        }

        SyncPosition();
        UpdateBounds();
        double viewMin = Axis(m_ViewMin, axis);
        double hidden = (m_ContentMax[axis] - m_ContentMin[axis]) - (Axis(m_ViewMax, axis) - viewMin);
        double targetMin = viewMin - (value * hidden);
        ScrollAxes position = m_Position;
        position[axis] += targetMin - m_ContentMin[axis];
        // The axis may be off for the user, not for code.
        SetContentPosition(position, false);
    }

    /// <summary>How far content pulled <paramref name="overStretching"/> past an edge shows, shrinking as it is pulled further.</summary>
    private static double RubberDelta(double overStretching, double viewSize)
    {
        if (viewSize <= 0)
        {
            return 0;
        }

        return (1 - (1 / ((Math.Abs(overStretching) * 0.55 / viewSize) + 1))) * viewSize * Math.Sign(overStretching);
    }

    /// <summary>A critically damped spring step from current towards target.</summary>
    private static double SmoothDamp(double current, double target, ref float velocity, float smoothTime, float dt)
    {
        double omega = 2.0 / smoothTime;
        double x = omega * dt;
        double decay = 1.0 / (1.0 + x + (0.48 * x * x) + (0.235 * x * x * x));
        double change = current - target;
        double temp = (velocity + (omega * change)) * dt;
        double newVelocity = (velocity - (omega * temp)) * decay;
        double output = target + ((change + temp) * decay);
        if ((target - current > 0) == (output > target))
        {
            output = target;
            newVelocity = 0;
        }

        velocity = (float)newVelocity;
        return output;
    }

    private static void Order(ref double a, ref double b)
    {
        if (a > b)
        {
            (a, b) = (b, a);
        }
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
