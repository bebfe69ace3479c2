/*
 * Turns pointer presses and drags into a number within a range and shows it by moving the anchors
 * of two rects. Input runs from OnPointerDown or OnDrag through UpdateDrag, NormalizedValue and
 * Value to Set, which clamps, stores, redraws and notifies in that order. Until the component is
 * awake, Set only stores its input, and Awake clamps it later. UpdateVisuals derives the anchors
 * from the current state, so the setters that change the look can simply call it again.
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.UI.Events;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by stretching the fill
/// rect's anchors to the normalised value and placing the handle's anchors at it, and set by pressing
/// and dragging along the handle's (or the fill's) parent rect. The value is always kept in range
/// (and whole with <see cref="WholeNumbers"/>); values stored before the slider wakes are kept as
/// they are until then, so scene data may set the value before the range.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float m_MinValue;
    private float m_MaxValue = 1f;
    private bool m_WholeNumbers;
    private float m_Value;
    private SliderDirection m_Direction;
    private RectTransform? m_FillRect;
    private RectTransform? m_HandleRect;
    private UIEvent<float> m_OnValueChanged = new();
    /// <summary>
    /// Where the last press fell relative to the handle's centre, or zero if it missed the handle;
    /// later drags subtract it.
    /// </summary>
    private Vector2 m_GrabOffset;

    public RectTransform? FillRect
    {
        get => m_FillRect;
        set
        {
            m_FillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => m_HandleRect;
        set
        {
            m_HandleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => m_Direction;
        set
        {
            m_Direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => m_MinValue;
        set
        {
            if (!IsUsable(value, nameof(MinValue)) || m_MinValue == value)
            {
                return;
            }

            // Stored before Set runs, because ClampValue reads the bounds from the fields.
            m_MinValue = value;
            Set(m_Value, true);
            // Set returns early when the value still fits, yet its fraction has moved: 5 in 0..10
            // sits at 0.5, and in 0..20 at 0.25.
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => m_MaxValue;
        set
        {
            if (!IsUsable(value, nameof(MaxValue)) || m_MaxValue == value)
            {
                return;
            }

            m_MaxValue = value;
            // Lowering the maximum can change the value and so notify: with 8 in 0..10, a new
            // maximum of 5 gives listeners 5.
            Set(m_Value, true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => m_WholeNumbers;
        set
        {
            if (m_WholeNumbers == value)
            {
                return;
            }

            m_WholeNumbers = value;
            Set(m_Value, true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        // Before waking, the raw value stays stored and only the reading is clamped: 50 reads as 1
        // in 0..1, and as 50 once the maximum is 100.
        get => IsAwake ? m_Value : ClampValue(m_Value);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get
        {
            // An empty range would divide by zero below.
            if (m_MinValue == m_MaxValue)
            {
                return 0f;
            }

            return Math.Clamp((Value - m_MinValue) / (m_MaxValue - m_MinValue), 0f, 1f);
        }

        // The result still passes through ClampValue, so with whole numbers in 0..10 setting 0.34
        // gives 3.4, stored as 3, and reads back as 0.3.
        set => Value = m_MinValue + ((m_MaxValue - m_MinValue) * Math.Clamp(value, 0f, 1f));
    }

    public UIEvent<float> OnValueChanged
    {
        get => m_OnValueChanged;
        // Null becomes an empty event, so Set and OnDestroy can use the field without a check.
        set => m_OnValueChanged = value ?? new UIEvent<float>();
    }

    private int Axis => m_Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>
    /// Anchors grow rightwards and upwards, so these two directions are mirrored. UpdateDrag and
    /// UpdateVisuals must mirror alike, or the handle would run away from the pointer.
    /// </summary>
    private bool Reversed => m_Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Sets the value without invoking <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!MayDrag(eventData))
        {
            return;
        }

        // Cleared on each accepted press, or the offset of an earlier grab would shift a press
        // beside the handle.
        m_GrabOffset = Vector2.Zero;
        if (m_HandleRect is { } handle && !handle.IsDestroyed
            && RectTransformUtility.RectangleContainsScreenPoint(handle, eventData.Position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, eventData.Position, out Vector2 local))
        {
            // Grabbing the handle off its centre does not make it jump.
            m_GrabOffset = local - handle.Rect.Center;
        }
        else
        {
            // A press off the handle moves the value to the pointer at once, without waiting for a
            // drag.
            UpdateDrag(eventData);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Checked for each drag event, so a slider disabled in mid-drag stops following the
        // pointer.
        if (MayDrag(eventData))
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    protected internal override void Awake()
    {
        base.Awake();
        // Written straight to the field, so bringing the stored value into range does not notify
        // listeners.
        m_Value = ClampValue(m_Value);
        UpdateVisuals();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    // As a button's click: a script's listener that refers to its own slider would keep both alive.
    protected internal override void OnDestroy()
    {
        m_OnValueChanged.RemoveAllListeners();
        base.OnDestroy();
    }

    private void Set(float input, bool notify)
    {
        // Tested first because Math.Clamp passes NaN through and NaN equals nothing, so it would
        // be stored and announced on each call. Infinities go on and are clamped to a bound.
        if (float.IsNaN(input))
        {
            EngineLog.Warning($"Slider on {Name}: a value that is not a number was ignored.");
            return;
        }

        if (!IsAwake)
        {
            m_Value = input;
            return;
        }

        float value = ClampValue(input);
        // Compared after clamping: at a maximum of 1, setting 5 gives 1 again and raises no event.
        if (m_Value == value)
        {
            return;
        }

        // Stored and drawn before listeners run, so a listener reads the new value, and one that
        // sets the same value again ends at the comparison above.
        m_Value = value;
        UpdateVisuals();
        if (notify)
        {
            m_OnValueChanged.Invoke(value);
        }
    }

    private float ClampValue(float input)
    {
        // Each bound is set on its own, so the minimum may lie above the maximum, and Math.Clamp
        // throws on bounds in the wrong order.
        float low = Math.Min(m_MinValue, m_MaxValue);
        float high = Math.Max(m_MinValue, m_MaxValue);
        float value = Math.Clamp(input, low, high);
        if (m_WholeNumbers)
        {
            // Halves round away from zero, 2.5 to 3 and -2.5 to -3. The second clamp uses the
            // whole numbers inside the bounds: in 0.2..2.7, 2.7 rounds to 3 and comes back to 2.
            value = Math.Clamp(MathF.Round(value, MidpointRounding.AwayFromZero), MathF.Ceiling(low), MathF.Floor(high));
        }

        return value;
    }

    private bool IsUsable(float bound, string name)
    {
        // With an infinite bound, the interpolation in NormalizedValue could multiply infinity by
        // zero and yield NaN.
        if (float.IsFinite(bound))
        {
            return true;
        }

        EngineLog.Warning($"Slider on {(IsAttached ? Name : "?")}: {name} must be a finite number; {bound} was ignored.");
        return false;
    }

    private bool MayDrag(PointerEventData eventData) =>
        IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerButton.Left;

    private void UpdateDrag(PointerEventData eventData)
    {
        // The handle's parent comes first because anchors are fractions of the parent, so pointer
        // and handle are measured on the same rect. A missing rect or a parent of another type
        // falls through to the next choice.
        RectTransform? area = m_HandleRect?.Parent as RectTransform ?? m_FillRect?.Parent as RectTransform ?? Transform as RectTransform;
        if (area is null || area.IsDestroyed
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, out Vector2 local))
        {
            return;
        }

        var rect = area.Rect;
        float size = Axis == 0 ? rect.Width : rect.Height;
        // A collapsed area has no length to divide by, so the value stays as it is.
        if (size <= 0f)
        {
            return;
        }

        Vector2 point = local - m_GrabOffset;
        // Subtracting the near edge gives a distance into the rect: with XMin -100 and width 200,
        // x = 50 gives 0.75, which right-to-left turns into 0.25.
        float along = Axis == 0 ? (point.X - rect.XMin) / size : (point.Y - rect.YMin) / size;
        along = Math.Clamp(along, 0f, 1f);
        NormalizedValue = Reversed ? 1f - along : along;
    }

    private void UpdateVisuals()
    {
        // Setters may run before the slider is attached.
        if (!IsAttached)
        {
            return;
        }

        float normalized = NormalizedValue;
        float shown = Reversed ? 1f - normalized : normalized;
        if (m_FillRect is { } fill && !fill.IsDestroyed)
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            // The fill grows from the edge where the value starts: 0.25 covers 0..0.25 left to
            // right, but 0.75..1 right to left. Across the axis it spans the whole parent.
            if (Reversed)
            {
                SetAxis(ref min, shown);
            }
            else
            {
                SetAxis(ref max, shown);
            }

            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }

        if (m_HandleRect is { } handle && !handle.IsDestroyed)
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            // Both anchors meet at the value along the axis, so the handle keeps its own length
            // there and stretches only across it.
            SetAxis(ref min, shown);
            SetAxis(ref max, shown);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private void SetAxis(ref Vector2 v, float value)
    {
        if (Axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
