using System.Numerics;
using Raylib_cs;
using Zeka.Engine.Input;
using Zeka.Engine.Platform;

namespace Zeka.Player.Desktop;

/// <summary>
/// Feeds the window's mouse, wheel, keys and text to the engine as events, converted to y up.
/// Every event the window system reports between two frames arrives, in order; where this raylib
/// build hides the window system's callbacks, the backend falls back to reading raylib's state
/// once per frame, which cannot see a press and release inside one frame.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private readonly bool m_Hooked;
    private readonly HashSet<KeyboardKey> m_HeldKeys = new();

    public RaylibInputBackend()
    {
        m_Hooked = GlfwEventHook.Install(out string reason);
        if (!m_Hooked)
        {
            EngineLog.Warning($"Input: the window's events cannot be caught one by one ({reason}); input is read once per frame and clicks faster than a frame are lost.");
        }
    }

    /// <summary>True when every window event reaches the engine; false when input is read once per frame.</summary>
    public bool CatchesEveryEvent => m_Hooked;

    public void Poll(InputState state)
    {
        if (m_Hooked)
        {
            GlfwEventHook.Drain(state);
        }
        else
        {
            PollState(state);
        }
    }

    /// <summary>Window pixels (origin top left, y down) to engine screen pixels (origin bottom left, y up).</summary>
    public static Vector2 ToEngine(Vector2 windowPoint, int windowHeight) => new(windowPoint.X, windowHeight - windowPoint.Y);

    private void PollState(InputState state)
    {
        state.SetPointer(ToEngine(Raylib.GetMousePosition(), Raylib.GetScreenHeight()), Raylib.IsMouseButtonDown(MouseButton.Left));
        Vector2 wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            state.Enqueue(InputEvent.Wheel(wheel));
        }

        // Raylib queues key presses and typed characters itself; releases come from the held keys.
        for (KeyboardKey key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            m_HeldKeys.Add(key);
            state.Enqueue(InputEvent.KeyDown((KeyCode)key));
        }

        foreach (KeyboardKey key in m_HeldKeys.ToArray())
        {
            if (Raylib.IsKeyUp(key))
            {
                m_HeldKeys.Remove(key);
                state.Enqueue(InputEvent.KeyUp((KeyCode)key));
            }
        }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (System.Text.Rune.TryCreate(c, out System.Text.Rune rune))
            {
                state.Enqueue(InputEvent.Text(rune));
            }
        }
    }
}
