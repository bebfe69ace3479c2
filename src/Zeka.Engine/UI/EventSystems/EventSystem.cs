using System.Numerics;
using Zeka.Engine.Input;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI.EventSystems;

/// <summary>
/// Turns the world's pointer input into UI events. Each frame it takes every pointer event of the
/// frame in order (the mouse is pointer 0, fingers keep their ids), raycasts the canvases front to
/// back and sends enter/exit, down/up/click and drag events to the first object up the parents that
/// handles each; a press and a release inside one frame still click. Moves between two presses or
/// releases count as one, at the last position. A click needs the release over the pressed object;
/// a drag starts beyond <see cref="DragThreshold"/> and cancels the click. The wheel scrolls what is
/// under the mouse; Enter submits the selected object. The last enabled event
/// system of a world is its current one; each world keeps its own.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>Presses on the same object closer together than this count as one multi-click.</summary>
    public const float MultiClickTime = 0.3f;

    public const int MousePointerId = InputState.MousePointerId;

    private readonly Dictionary<int, PointerEventData> m_Pointers = new();
    private readonly List<Canvas> m_Canvases = new();
    private readonly List<UiGraphicEntry> m_CanvasGraphics = new();
    private readonly List<UiGraphicEntry> m_Candidates = new();
    private readonly List<RaycastResult> m_Hits = new();
    private readonly Dictionary<int, Vector2> m_MovedPointers = new();
    private readonly HashSet<int> m_HandledPointers = new();
    private readonly HashSet<int> m_TouchPointers = new();
    private readonly List<SceneObject> m_NewChain = new();
    private readonly List<PointerEventData> m_PointerSnapshot = new();
    private SceneObject? m_Selected;
    private bool m_ChangingSelection;

    /// <summary>The current event system of <see cref="World.Current"/>, or null.</summary>
    public static EventSystem? Current => CurrentOf(World.Current);

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public SceneObject? CurrentSelectedObject => EngineObject.IsAlive(m_Selected) ? m_Selected : null;

    /// <summary>The last enabled event system of a world.</summary>
    public static EventSystem? CurrentOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        List<EventSystem> enabled = world.EventSystems;
        for (int i = enabled.Count - 1; i >= 0; i--)
        {
            EventSystem system = enabled[i];
            if (system.IsActiveAndEnabled)
            {
                return system;
            }
        }

        return null;
    }

    /// <summary>True when the pointer was over a raycast target of the UI in the last processed frame.</summary>
    public bool IsPointerOverUI(int pointerId = MousePointerId) =>
        m_Pointers.TryGetValue(pointerId, out PointerEventData? data) && data.PointerCurrentRaycast.IsValid;

    /// <summary>The pointer state of a mouse or finger id, if it is being tracked.</summary>
    public PointerEventData? GetPointerData(int pointerId) => m_Pointers.GetValueOrDefault(pointerId);

    /// <summary>Makes an object the selected one, sending deselect to the old one and select to the new one.</summary>
    public void SetSelectedObject(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (m_ChangingSelection)
        {
            EngineLog.Warning($"EventSystem: selecting {selected?.Name ?? "nothing"} while the selection is changing; ignored.");
            return;
        }

        SceneObject? old = CurrentSelectedObject;
        if (old == selected)
        {
            return;
        }

        m_ChangingSelection = true;
        try
        {
            BaseEventData data = eventData ?? new BaseEventData(this);
            EventDispatch.Execute<IDeselectHandler>(old, data, static (h, d) => h.OnDeselect(d));
            m_Selected = selected;
            EventDispatch.Execute<ISelectHandler>(selected, data, static (h, d) => h.OnSelect(d));
        }
        finally
        {
            m_ChangingSelection = false;
        }
    }

    /// <summary>All raycast targets under a screen point, front-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Raycast(screenPoint, results, false);
    }

    protected internal override void OnEnable()
    {
        World.EventSystems.Remove(this);
        World.EventSystems.Add(this);
    }

    protected internal override void OnDisable()
    {
        World.EventSystems.Remove(this);
        foreach (PointerEventData data in m_Pointers.Values.ToArray())
        {
            CancelPointer(data);
        }

        m_Pointers.Clear();
        m_TouchPointers.Clear();
    }

    protected internal override void OnDestroy() => World.EventSystems.Remove(this);

    protected internal override void Update()
    {
        if (CurrentOf(World) != this)
        {
            return;
        }

        m_MovedPointers.Clear();
        m_HandledPointers.Clear();
        IReadOnlyList<InputEvent> events = World.Input.Events;
        for (int i = 0; i < events.Count && IsActiveAndEnabled; i++)
        {
            InputEvent e = events[i];
            if (e.IsPointerEvent && e.Button == PointerButton.Left)
            {
                ProcessEvent(e);
            }
            else if (e.Kind == InputEventKind.Wheel)
            {
                ProcessWheel(e.ScrollDelta);
            }
            else if (e.Kind == InputEventKind.KeyDown && !e.IsRepeat && e.Key is KeyCode.Enter or KeyCode.KeypadEnter)
            {
                // Enter submits the selected object (a button clicks), as a press and release would.
                if (CurrentSelectedObject is { ActiveInHierarchy: true } selected)
                {
                    EventDispatch.ExecuteHierarchy<ISubmitHandler>(selected, new BaseEventData(this), static (h, d) => h.OnSubmit(d));
                }
            }
        }

        // Every pointer once more at its last position: hover follows UI that moved, drags follow the last move.
        m_PointerSnapshot.Clear();
        m_PointerSnapshot.AddRange(m_Pointers.Values);
        foreach (PointerEventData data in m_PointerSnapshot)
        {
            if (!IsActiveAndEnabled)
            {
                return;
            }

            bool moved = m_MovedPointers.TryGetValue(data.PointerId, out Vector2 position);
            if (moved || !m_HandledPointers.Contains(data.PointerId))
            {
                ProcessPointer(data, moved ? position : data.Position, false, false, m_TouchPointers.Contains(data.PointerId));
            }
        }
    }

    private void ProcessEvent(InputEvent e)
    {
        int id = e.PointerId;
        bool known = m_Pointers.ContainsKey(id);

        // A finger exists from its down to its up; the mouse from its first event on.
        if (e.IsTouch && !known && e.Kind != InputEventKind.PointerDown)
        {
            return;
        }

        if (e.IsTouch)
        {
            m_TouchPointers.Add(id);
        }
        else
        {
            m_TouchPointers.Remove(id);
        }

        PointerEventData data = GetOrCreatePointer(id, e.Position);
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                m_MovedPointers[id] = e.Position;
                return;
            case InputEventKind.PointerDown when !data.IsPressed:
                ProcessPointer(data, e.Position, true, false, e.IsTouch);
                break;
            case InputEventKind.PointerUp:
                ProcessPointer(data, e.Position, false, true, e.IsTouch);
                break;
            case InputEventKind.PointerCancel:
                CancelPointer(data);
                break;
        }

        m_MovedPointers.Remove(id);
        m_HandledPointers.Add(id);
        if (e.IsTouch && e.Kind is InputEventKind.PointerUp or InputEventKind.PointerCancel)
        {
            // A lifted finger is gone: it hovers nothing and is not tracked further.
            m_Pointers.Remove(id);
            m_TouchPointers.Remove(id);
        }
    }

    /// <summary>Sends the wheel's turn to the first object under the mouse that handles scrolling.</summary>
    private void ProcessWheel(Vector2 delta)
    {
        if (delta == Vector2.Zero)
        {
            return;
        }

        Vector2 position = m_MovedPointers.TryGetValue(MousePointerId, out Vector2 moved)
            ? moved
            : m_Pointers.TryGetValue(MousePointerId, out PointerEventData? known) ? known.Position : World.Input.PointerPosition;
        PointerEventData data = GetOrCreatePointer(MousePointerId, position);
        m_Hits.Clear();
        Raycast(position, m_Hits, true);
        if (m_Hits.Count == 0)
        {
            return;
        }

        data.Reset();
        data.ScrollDelta = delta;
        try
        {
            EventDispatch.ExecuteHierarchy<IScrollHandler>(m_Hits[0].Object, data, static (h, d) => h.OnScroll((PointerEventData)d));
        }
        finally
        {
            data.ScrollDelta = Vector2.Zero;
        }
    }

    private PointerEventData GetOrCreatePointer(int id, Vector2 position)
    {
        if (!m_Pointers.TryGetValue(id, out PointerEventData? data))
        {
            data = new PointerEventData(this) { PointerId = id, Position = position };
            m_Pointers[id] = data;
        }

        return data;
    }

    private void ProcessPointer(PointerEventData data, Vector2 position, bool pressed, bool released, bool isTouch)
    {
        data.Reset();
        data.Delta = position - data.Position;
        data.Position = position;
        m_Hits.Clear();
        Raycast(position, m_Hits, true);
        data.PointerCurrentRaycast = m_Hits.Count > 0 ? m_Hits[0] : new RaycastResult(null, null, 0, position);
        SceneObject? hit = data.PointerCurrentRaycast.Object;

        UpdateHover(data, hit);
        if (pressed)
        {
            Press(data, hit);
        }

        if (!pressed)
        {
            // Also on the release frame, so the last movement reaches the drag before it ends.
            Drag(data);
        }

        if (released)
        {
            Release(data, hit);
            if (isTouch)
            {
                UpdateHover(data, null);
            }
        }
    }

    private void Press(PointerEventData data, SceneObject? hit)
    {
        float now = World.Time.UnscaledTime;
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.Delta = Vector2.Zero;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        data.RawPointerPress = hit;

        Selectable? selectable = FindSelectable(hit);
        SetSelectedObject(selectable is not null && selectable.IsInteractable() ? selectable.SceneObject : null, data);

        SceneObject? target = EventDispatch.ExecuteHierarchy<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown((PointerEventData)d))
            ?? EventDispatch.FindHandler<IPointerClickHandler>(hit);

        bool sameAsLast = target is not null && data.LastPress == target;
        data.ClickCount = sameAsLast && now - data.ClickTime < MultiClickTime ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = target;
        data.LastPress = target;

        data.PointerDrag = EventDispatch.FindHandler<IDragHandler>(hit);
        EventDispatch.Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d));
    }

    private void Drag(PointerEventData data)
    {
        if (!data.IsPressed || !data.IsPointerMoving || !EngineObject.IsAlive(data.PointerDrag))
        {
            return;
        }

        SceneObject dragTarget = data.PointerDrag;
        if (!data.Dragging)
        {
            float threshold = data.UseDragThreshold ? DragThreshold : 0f;
            if (Vector2.DistanceSquared(data.Position, data.PressPosition) < threshold * threshold)
            {
                return;
            }

            data.Dragging = true;
            data.EligibleForClick = false;
            if (EngineObject.IsAlive(data.PointerPress) && data.PointerPress != dragTarget)
            {
                // The press turned into a drag of something else: the pressed object lets go now.
                EventDispatch.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp((PointerEventData)d));
                data.PointerPress = null;
            }

            EventDispatch.ExecuteHierarchy<IBeginDragHandler>(DragSearchStart(data), data, static (h, d) => h.OnBeginDrag((PointerEventData)d));
        }

        EventDispatch.Execute<IDragHandler>(dragTarget, data, static (h, d) => h.OnDrag((PointerEventData)d));
    }

    private void Release(PointerEventData data, SceneObject? hit)
    {
        if (!data.IsPressed)
        {
            return;
        }

        SceneObject? pressed = data.PointerPress;
        EventDispatch.Execute<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp((PointerEventData)d));
        SceneObject? clickTarget = EventDispatch.FindHandler<IPointerClickHandler>(hit);
        if (data.EligibleForClick && EngineObject.IsAlive(pressed) && pressed == clickTarget)
        {
            EventDispatch.Execute<IPointerClickHandler>(pressed, data, static (h, d) => h.OnPointerClick((PointerEventData)d));
        }

        if (data.Dragging)
        {
            EventDispatch.ExecuteHierarchy<IEndDragHandler>(DragSearchStart(data), data, static (h, d) => h.OnEndDrag((PointerEventData)d));
        }

        ClearPress(data);
    }

    /// <summary>Ends a pointer without a click: up to the pressed object, end of a drag, exit of the hovered objects.</summary>
    private void CancelPointer(PointerEventData data)
    {
        if (data.IsPressed)
        {
            data.EligibleForClick = false;
            Release(data, null);
        }

        UpdateHover(data, null);
    }

    private static void ClearPress(PointerEventData data)
    {
        data.IsPressed = false;
        data.EligibleForClick = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
    }

    private static SceneObject? DragSearchStart(PointerEventData data) =>
        EngineObject.IsAlive(data.RawPointerPress) ? data.RawPointerPress : data.PointerDrag;

    /// <summary>Sends exit to hovered objects that are no longer under the pointer and enter to the new ones.</summary>
    private void UpdateHover(PointerEventData data, SceneObject? target)
    {
        if (ReferenceEquals(data.PointerEnter, target) && (target is null ? data.Hovered.Count == 0 : !target.IsDestroyed))
        {
            return;
        }

        m_NewChain.Clear();
        for (SceneObject? o = target; o is not null; o = o.Parent)
        {
            m_NewChain.Add(o);
        }

        for (int i = 0; i < data.Hovered.Count; i++)
        {
            SceneObject old = data.Hovered[i];
            if (m_NewChain.Contains(old) && !old.IsDestroyed)
            {
                continue;
            }

            data.Hovered.RemoveAt(i);
            i--;
            EventDispatch.Execute<IPointerExitHandler>(old, data, static (h, d) => h.OnPointerExit((PointerEventData)d));
        }

        data.PointerEnter = target;

        // Enter handlers may hover something else and refill the chain: walk a copy.
        foreach (SceneObject o in m_NewChain.ToArray())
        {
            if (data.Hovered.Contains(o))
            {
                continue;
            }

            data.Hovered.Add(o);
            EventDispatch.Execute<IPointerEnterHandler>(o, data, static (h, d) => h.OnPointerEnter((PointerEventData)d));
        }
    }

    private static Selectable? FindSelectable(SceneObject? hit)
    {
        for (SceneObject? o = hit; o is not null; o = o.Parent)
        {
            Selectable? selectable = o.GetComponent<Selectable>();
            if (selectable is not null && selectable.IsActiveAndEnabled)
            {
                return selectable;
            }
        }

        return null;
    }

    private void Raycast(Vector2 screenPoint, List<RaycastResult> results, bool firstOnly)
    {
        results.Clear();
        m_Candidates.Clear();
        UiTree.CollectRootCanvases(World, m_Canvases);
        foreach (Canvas canvas in m_Canvases)
        {
            canvas.ApplyScreen();
            UiTree.CollectGraphics(canvas, m_CanvasGraphics);
            m_Candidates.AddRange(m_CanvasGraphics);
        }

        // Draw order is back to front: walk it backwards.
        for (int i = m_Candidates.Count - 1; i >= 0; i--)
        {
            UiGraphicEntry entry = m_Candidates[i];
            Graphic graphic = entry.Graphic;
            if (!entry.BlocksRaycasts || !graphic.RaycastTarget || entry.ClipsOut(screenPoint) || !graphic.Raycast(screenPoint) || !PassesFilters(graphic, screenPoint))
            {
                continue;
            }

            results.Add(new RaycastResult(graphic.SceneObject, graphic, results.Count, screenPoint));
            if (firstOnly)
            {
                return;
            }
        }
    }

    private static bool PassesFilters(Graphic graphic, Vector2 screenPoint)
    {
        // By index: a foreach over the read-only list would allocate its enumerator.
        IReadOnlyList<Component> components = graphic.SceneObject.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            Component c = components[ci];
            if (c is not IRaycastFilter filter || c.IsDestroyed || c is Behaviour { Enabled: false })
            {
                continue;
            }

            try
            {
                if (!filter.IsRaycastLocationValid(screenPoint))
                {
                    return false;
                }
            }
            catch (Exception ex)
            {
                // A broken filter must not make the element dead: it counts as passing.
                EngineLog.Exception(ex, $"Raycast filter {c.GetType().Name} on {c.Name} failed");
            }
        }

        return true;
    }
}
