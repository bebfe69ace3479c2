using System.Numerics;
using System.Text;
using Zeka.Engine.Platform;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Engine.Input;

/// <summary>
/// The input of the current frame. Positions are screen pixels, origin at the bottom left, y up
/// (the UI's own space). A backend, or a test, queues the platform's events between frames; at
/// the start of a frame the world takes all of them, in order, as <see cref="Events"/>, and the
/// polled state (held buttons and keys, the pointer, the touches with their phases) is what
/// applying them in order leaves. The mouse is pointer 0 and, while its left button is held,
/// touch 0.
/// </summary>
public sealed class InputState
{
    public const int MousePointerId = 0;

    /// <summary>Events past this many in one frame are dropped (and logged), so a stalled loop cannot grow the queue.</summary>
    public const int MaxEventsPerFrame = 1024;

    private readonly List<InputEvent> m_Queue = new();
    private readonly List<InputEvent> m_Events = new();
    private readonly List<TouchTrack> m_Tracks = new();
    private readonly Stack<TouchTrack> m_FreeTracks = new();
    private readonly List<Touch> m_Touches = new();
    private readonly HashSet<KeyCode> m_HeldKeys = new();
    private readonly HashSet<KeyCode> m_KeysPressed = new();
    private readonly HashSet<KeyCode> m_KeysReleased = new();
    private readonly HashSet<PointerButton> m_HeldButtons = new();
    private readonly StringBuilder m_Text = new();
    private readonly Dictionary<int, Vector2> m_SetFingers = new();
    private readonly List<int> m_LiftedFingers = new();
    private Vector2 m_SetPointerPosition;
    private bool m_SetPointerHeld;
    private bool m_SetPointerKnown;
    private int m_Dropped;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    /// <summary>The primary button went down this frame.</summary>
    public bool PointerPressedThisFrame { get; private set; }

    /// <summary>The primary button went up this frame (also when it went down too).</summary>
    public bool PointerReleasedThisFrame { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The wheel's movement this frame; setting it overrides the frame's value.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The text typed since the previous frame.</summary>
    public string TextThisFrame { get; private set; } = "";

    /// <summary>This frame's events, in the order they happened.</summary>
    public IReadOnlyList<InputEvent> Events => m_Events;

    /// <summary>
    /// The fingers on the screen this frame. A finger that went down and up inside one frame shows
    /// as began in it and as ended in the next; each finger has one phase per frame.
    /// </summary>
    public IReadOnlyList<Touch> Touches => m_Touches;

    public int TouchCount => m_Touches.Count;

    public Touch GetTouch(int index) => m_Touches[index];

    public bool IsButtonHeld(PointerButton button) => m_HeldButtons.Contains(button);

    public bool IsKeyHeld(KeyCode key) => m_HeldKeys.Contains(key);

    public bool KeyPressedThisFrame(KeyCode key) => m_KeysPressed.Contains(key);

    public bool KeyReleasedThisFrame(KeyCode key) => m_KeysReleased.Contains(key);

    /// <summary>Queues an event for the next frame; one with a position that is not a number is refused with a log line.</summary>
    public void Enqueue(InputEvent inputEvent)
    {
        if (!IsFinite(inputEvent.Position) || !IsFinite(inputEvent.ScrollDelta) || !Enum.IsDefined(inputEvent.Kind))
        {
            EngineLog.Warning($"Input: {inputEvent.Kind} event with position {inputEvent.Position} and scroll {inputEvent.ScrollDelta} refused.");
            return;
        }

        if (m_Queue.Count >= MaxEventsPerFrame)
        {
            m_Dropped++;
            return;
        }

        m_Queue.Add(inputEvent);
    }

    /// <summary>Sets where the mouse is and whether its left button is held; queues the moves and presses that take it there.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        if (!m_SetPointerKnown || position != m_SetPointerPosition)
        {
            Enqueue(InputEvent.MouseMove(position));
        }

        if (held != m_SetPointerHeld)
        {
            Enqueue(held ? InputEvent.MouseDown(position) : InputEvent.MouseUp(position));
        }

        m_SetPointerKnown = true;
        m_SetPointerPosition = position;
        m_SetPointerHeld = held;
    }

    /// <summary>Sets the fingers down now; queues the downs, moves and lifts since the previous call.</summary>
    public void SetTouches(IEnumerable<(int FingerId, Vector2 Position)> fingers)
    {
        m_LiftedFingers.Clear();
        m_LiftedFingers.AddRange(m_SetFingers.Keys);
        foreach ((int id, Vector2 position) in fingers)
        {
            m_LiftedFingers.Remove(id);
            if (!m_SetFingers.TryGetValue(id, out Vector2 last))
            {
                Enqueue(InputEvent.TouchDown(id, position));
            }
            else if (last != position)
            {
                Enqueue(InputEvent.TouchMove(id, position));
            }

            m_SetFingers[id] = position;
        }

        foreach (int id in m_LiftedFingers)
        {
            Enqueue(InputEvent.TouchUp(id, m_SetFingers[id]));
            m_SetFingers.Remove(id);
        }
    }

    /// <summary>Called by the world after polling: takes the queued events and applies them in order.</summary>
    internal void BeginFrame()
    {
        if (m_Dropped > 0)
        {
            EngineLog.Warning($"Input: {m_Dropped} events past {MaxEventsPerFrame} in one frame were dropped.");
            m_Dropped = 0;
        }

        m_Events.Clear();
        m_Events.AddRange(m_Queue);
        m_Queue.Clear();

        Vector2 pointerAtStart = PointerPosition;
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        m_KeysPressed.Clear();
        m_KeysReleased.Clear();
        m_Text.Clear();
        Vector2 scroll = Vector2.Zero;
        StartTouchFrame();

        foreach (InputEvent e in m_Events)
        {
            switch (e.Kind)
            {
                case InputEventKind.Wheel:
                    scroll += e.ScrollDelta;
                    break;
                case InputEventKind.KeyDown:
                    if (m_HeldKeys.Add(e.Key))
                    {
                        m_KeysPressed.Add(e.Key);
                    }

                    break;
                case InputEventKind.KeyUp:
                    if (m_HeldKeys.Remove(e.Key))
                    {
                        m_KeysReleased.Add(e.Key);
                    }

                    break;
                case InputEventKind.Text:
                    m_Text.Append(e.Character.ToString());
                    break;
                default:
                    ApplyPointer(e);
                    break;
            }
        }

        PointerDelta = PointerPosition - pointerAtStart;
        ScrollDelta = scroll;
        TextThisFrame = m_Text.Length == 0 ? "" : m_Text.ToString();
        FinishTouchFrame();
    }

    private void ApplyPointer(InputEvent e)
    {
        if (e.PointerId == MousePointerId)
        {
            PointerPosition = e.Position;
            ApplyButton(e);
        }

        if (e.Button != PointerButton.Left)
        {
            return;
        }

        TouchTrack? track = FindTrack(e.PointerId);
        switch (e.Kind)
        {
            case InputEventKind.PointerDown when track is null || !track.Down:
                if (track is null)
                {
                    // Reused: a press of the mouse or a finger allocates nothing once the first has come and gone.
                    track = m_FreeTracks.Count > 0 ? m_FreeTracks.Pop() : new TouchTrack(e.PointerId);
                    track.FingerId = e.PointerId;
                    m_Tracks.Add(track);
                }

                track.Down = true;
                track.BeganThisFrame = true;
                track.Canceled = false;
                track.EndPending = false;
                track.Position = e.Position;
                break;
            case InputEventKind.PointerMove when track is { Down: true }:
                track.Position = e.Position;
                break;
            case InputEventKind.PointerUp or InputEventKind.PointerCancel when track is { Down: true }:
                track.Down = false;
                track.Canceled = e.Kind == InputEventKind.PointerCancel;
                track.Position = e.Position;
                break;
        }
    }

    private void ApplyButton(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown when m_HeldButtons.Add(e.Button):
                if (e.Button == PointerButton.Left)
                {
                    PointerPressedThisFrame = true;
                    PointerHeld = true;
                }

                break;
            case InputEventKind.PointerUp or InputEventKind.PointerCancel when m_HeldButtons.Remove(e.Button):
                if (e.Button == PointerButton.Left)
                {
                    PointerReleasedThisFrame = true;
                    PointerHeld = false;
                }

                break;
        }
    }

    private void StartTouchFrame()
    {
        foreach (TouchTrack track in m_Tracks)
        {
            track.FramePosition = track.Position;
            track.DownAtFrameStart = track.Down;
            track.BeganThisFrame = false;
        }
    }

    /// <summary>One phase per finger: began wins, then ended, then moved or stationary; an end that began in the same frame waits a frame.</summary>
    private void FinishTouchFrame()
    {
        m_Touches.Clear();
        for (int i = 0; i < m_Tracks.Count; i++)
        {
            TouchTrack track = m_Tracks[i];
            TouchPhase phase;
            Vector2 delta = Vector2.Zero;
            if (track.BeganThisFrame)
            {
                phase = TouchPhase.Began;
                track.EndPending = !track.Down;
            }
            else if ((track.DownAtFrameStart && !track.Down) || track.EndPending)
            {
                phase = track.Canceled ? TouchPhase.Canceled : TouchPhase.Ended;
                delta = track.Position - track.FramePosition;
                track.EndPending = false;
            }
            else if (track.Down)
            {
                delta = track.Position - track.FramePosition;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                m_Tracks.RemoveAt(i--);
                m_FreeTracks.Push(track);
                continue;
            }

            m_Touches.Add(new Touch(track.FingerId, track.Position, delta, phase));
        }
    }

    private TouchTrack? FindTrack(int fingerId)
    {
        foreach (TouchTrack track in m_Tracks)
        {
            if (track.FingerId == fingerId)
            {
                return track;
            }
        }

        return null;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
