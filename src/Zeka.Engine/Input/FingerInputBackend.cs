using System.Numerics;

namespace Zeka.Engine.Input;

/// <summary>
/// An input backend of fingers put down, moved and lifted by code (tests, a headless run that
/// replays touches). Each call is queued as it is made and reaches the world at its next frame,
/// in order, as the platform's touches would; several fingers may be down at once.
/// </summary>
public sealed class FingerInputBackend : IInputBackend
{
    private readonly List<InputEvent> m_Pending = new();
    private readonly Dictionary<int, Vector2> m_Down = new();

    /// <summary>The fingers down, by id, where they were last put.</summary>
    public IReadOnlyDictionary<int, Vector2> Fingers => m_Down;

    /// <summary>Puts a finger down; a finger already down is moved there instead.</summary>
    public void Down(int fingerId, Vector2 position)
    {
        CheckId(fingerId);
        bool known = m_Down.ContainsKey(fingerId);
        m_Down[fingerId] = position;
        m_Pending.Add(known ? InputEvent.TouchMove(fingerId, position) : InputEvent.TouchDown(fingerId, position));
    }

    /// <summary>Moves a finger that is down; other ids are ignored.</summary>
    public void Move(int fingerId, Vector2 position)
    {
        if (m_Down.ContainsKey(fingerId))
        {
            m_Down[fingerId] = position;
            m_Pending.Add(InputEvent.TouchMove(fingerId, position));
        }
    }

    /// <summary>Lifts a finger where it is.</summary>
    public void Up(int fingerId) => End(fingerId, cancel: false);

    /// <summary>The platform takes a finger away: it ends without a click.</summary>
    public void Cancel(int fingerId) => End(fingerId, cancel: true);

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        foreach (InputEvent e in m_Pending)
        {
            state.Enqueue(e);
        }

        m_Pending.Clear();
    }

    private void End(int fingerId, bool cancel)
    {
        if (m_Down.Remove(fingerId, out Vector2 position))
        {
            m_Pending.Add(cancel ? InputEvent.TouchCancel(fingerId, position) : InputEvent.TouchUp(fingerId, position));
        }
    }

    private static void CheckId(int fingerId)
    {
        // Id 0 is the mouse's: a finger with it would be taken for the mouse.
        if (fingerId <= InputState.MousePointerId)
        {
            throw new ArgumentOutOfRangeException(nameof(fingerId), fingerId, "Finger ids start at 1; 0 is the mouse.");
        }
    }
}
