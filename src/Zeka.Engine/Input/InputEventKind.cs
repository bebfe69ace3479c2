namespace Zeka.Engine.Input;

public enum InputEventKind
{
    PointerDown = 0,
    PointerUp = 1,
    PointerMove = 2,

    /// <summary>The platform took a finger away (a call, a system gesture): it ends without a click.</summary>
    PointerCancel = 3,
    Wheel = 4,
    KeyDown = 5,
    KeyUp = 6,

    /// <summary>One typed character, after the keyboard layout and any composition.</summary>
    Text = 7,
}
