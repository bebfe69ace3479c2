using System.Numerics;
using System.Text;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Engine.Input;

/// <summary>
/// One input event as the platform reported it between two frames. Pointer positions are screen
/// pixels, origin at the bottom left, y up. The mouse is pointer (and touch) 0; fingers keep the
/// platform's ids.
/// </summary>
public readonly record struct InputEvent
{
    public InputEventKind Kind { get; init; }

    public int PointerId { get; init; }

    /// <summary>A finger rather than the mouse: it hovers nothing once it is lifted.</summary>
    public bool IsTouch { get; init; }

    public Vector2 Position { get; init; }

    public PointerButton Button { get; init; }

    /// <summary>The wheel's movement: y positive away from the user, x positive to the right.</summary>
    public Vector2 ScrollDelta { get; init; }

    public KeyCode Key { get; init; }

    /// <summary>A key down sent again while the key is held.</summary>
    public bool IsRepeat { get; init; }

    public Rune Character { get; init; }

    public static InputEvent MouseMove(Vector2 position) =>
        new() { Kind = InputEventKind.PointerMove, PointerId = InputState.MousePointerId, Position = position };

    public static InputEvent MouseDown(Vector2 position, PointerButton button = PointerButton.Left) =>
        new() { Kind = InputEventKind.PointerDown, PointerId = InputState.MousePointerId, Position = position, Button = button };

    public static InputEvent MouseUp(Vector2 position, PointerButton button = PointerButton.Left) =>
        new() { Kind = InputEventKind.PointerUp, PointerId = InputState.MousePointerId, Position = position, Button = button };

    public static InputEvent TouchDown(int fingerId, Vector2 position) => Touch(InputEventKind.PointerDown, fingerId, position);

    public static InputEvent TouchMove(int fingerId, Vector2 position) => Touch(InputEventKind.PointerMove, fingerId, position);

    public static InputEvent TouchUp(int fingerId, Vector2 position) => Touch(InputEventKind.PointerUp, fingerId, position);

    public static InputEvent TouchCancel(int fingerId, Vector2 position) => Touch(InputEventKind.PointerCancel, fingerId, position);

    public static InputEvent Wheel(Vector2 delta) => new() { Kind = InputEventKind.Wheel, ScrollDelta = delta };

    public static InputEvent KeyDown(KeyCode key, bool isRepeat = false) => new() { Kind = InputEventKind.KeyDown, Key = key, IsRepeat = isRepeat };

    public static InputEvent KeyUp(KeyCode key) => new() { Kind = InputEventKind.KeyUp, Key = key };

    public static InputEvent Text(Rune character) => new() { Kind = InputEventKind.Text, Character = character };

    public bool IsPointerEvent => Kind is InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.PointerMove or InputEventKind.PointerCancel;

    private static InputEvent Touch(InputEventKind kind, int fingerId, Vector2 position) =>
        new() { Kind = kind, PointerId = fingerId, IsTouch = true, Position = position, Button = PointerButton.Left };
}
