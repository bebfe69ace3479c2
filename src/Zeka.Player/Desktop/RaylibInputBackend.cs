using System.Numerics;
using Raylib_cs;
using Zeka.Engine.Input;

namespace Zeka.Player.Desktop;

/// <summary>Feeds the window's mouse and touch points to the engine, converted to y up.</summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private readonly List<(int FingerId, Vector2 Position)> m_Fingers = new();

    public void Poll(InputState state)
    {
        int height = Raylib.GetScreenHeight();
        Vector2 mouse = Raylib.GetMousePosition();
        state.SetPointer(ToEngine(mouse, height), Raylib.IsMouseButtonDown(MouseButton.Left));
        state.ScrollDelta = Raylib.GetMouseWheelMoveV();

        m_Fingers.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            m_Fingers.Add((Raylib.GetTouchPointId(i), ToEngine(Raylib.GetTouchPosition(i), height)));
        }

        state.SetTouches(m_Fingers);
    }

    /// <summary>Window pixels (origin top left, y down) to engine screen pixels (origin bottom left, y up).</summary>
    public static Vector2 ToEngine(Vector2 windowPoint, int windowHeight) => new(windowPoint.X, windowHeight - windowPoint.Y);
}
