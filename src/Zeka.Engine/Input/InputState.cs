using System.Numerics;

namespace Zeka.Engine.Input;

/// <summary>
/// Pointer and touch state of the current frame. Positions are screen pixels, origin at the
/// bottom left, y up (the UI's own space). A backend, or a test, sets the raw state once per frame.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> m_Touches = new();
    private readonly Dictionary<int, Vector2> m_LastTouchPositions = new();
    private bool m_PointerHeldRaw;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    /// <summary>The primary button went down this frame.</summary>
    public bool PointerPressedThisFrame { get; private set; }

    /// <summary>The primary button went up this frame.</summary>
    public bool PointerReleasedThisFrame { get; private set; }

    public bool PointerHeld { get; private set; }

    public Vector2 ScrollDelta { get; set; }

    public IReadOnlyList<Touch> Touches => m_Touches;

    public int TouchCount => m_Touches.Count;

    public Touch GetTouch(int index) => m_Touches[index];

    /// <summary>Sets the pointer for this frame; presses and releases are derived from the previous frame.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        m_PointerHeldRaw = held;
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
    }

    /// <summary>Sets the raw positions of the fingers down this frame; phases come from the previous frame.</summary>
    public void SetTouches(IEnumerable<(int FingerId, Vector2 Position)> fingers)
    {
        var seen = new HashSet<int>();
        var next = new List<Touch>();
        foreach ((int id, Vector2 pos) in fingers)
        {
            seen.Add(id);
            if (m_LastTouchPositions.TryGetValue(id, out Vector2 last))
            {
                Vector2 delta = pos - last;
                next.Add(new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                next.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            }

            m_LastTouchPositions[id] = pos;
        }

        foreach (int id in m_LastTouchPositions.Keys.ToArray())
        {
            if (!seen.Contains(id))
            {
                next.Add(new Touch(id, m_LastTouchPositions[id], Vector2.Zero, TouchPhase.Ended));
                m_LastTouchPositions.Remove(id);
            }
        }

        m_Touches.Clear();
        m_Touches.AddRange(next);
    }

    /// <summary>Called by the world after polling: turns the raw button state into this frame's transitions.</summary>
    internal void BeginFrame()
    {
        PointerPressedThisFrame = m_PointerHeldRaw && !PointerHeld;
        PointerReleasedThisFrame = !m_PointerHeldRaw && PointerHeld;
        PointerHeld = m_PointerHeldRaw;
    }
}
