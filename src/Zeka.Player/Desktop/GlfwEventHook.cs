/*
 * Puts its own native callbacks on the window and keeps the ones they replace, so that each event
 * can be passed on before it is turned into an InputEvent. Install must succeed before anything is
 * caught; from then on the callbacks fill a pending list while raylib polls, and Drain empties it
 * into the engine's InputState. The list has an upper limit, and what goes wrong inside a callback
 * is only noted there and reported by the next Drain. Uninstall puts the kept callbacks back and
 * needs the window still open. The state has no lock, because callbacks and callers share the main
 * thread.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Zeka.Engine.Input;
using Zeka.Engine.Platform;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Player.Desktop;

/// <summary>
/// Catches every mouse, wheel, key and text event of the window as the window system delivers
/// it, in order, and keeps it for the next frame; raylib itself only keeps the state at the end
/// of each poll, which loses a press and release inside one frame. Each callback first hands the
/// event on to the one raylib installed, so raylib's own input keeps working. One window per
/// process, so the hook is static; all callbacks come on the main thread while raylib polls.
/// </summary>
internal static unsafe class GlfwEventHook
{
    private const int Release = 0;
    private const int Press = 1;
    private const int Repeat = 2;

    /// <summary>
    /// Events in the order they arrived, already converted to engine coordinates; never longer than
    /// InputState.MaxEventsPerFrame.
    /// </summary>
    private static readonly List<InputEvent> s_Pending = new();
    private static nint s_Window;
    private static GlfwCallbackSetters? s_Setters;
    /// <summary>
    /// The callback that was in place before Install, as returned by the setter. Zero means there
    /// was none, and the event is then not passed on; the four fields below work the same way.
    /// </summary>
    private static nint s_RaylibMouseButton;
    private static nint s_RaylibCursorPos;
    private static nint s_RaylibScroll;
    private static nint s_RaylibKey;
    private static nint s_RaylibChar;
    /// <summary>
    /// The last known cursor position in window coordinates, kept because button events arrive
    /// without one.
    /// </summary>
    private static Vector2 s_Cursor;
    private static int s_Dropped;
    /// <summary>
    /// Holds one exception only: a later failure before the next Drain replaces it.
    /// </summary>
    private static Exception? s_Failure;

    public static bool IsInstalled => s_Window != 0;

    /// <summary>Puts the callbacks on the open window; false (with the reason) when this raylib build does not allow it.</summary>
    public static bool Install(out string reason)
    {
        if (IsInstalled)
        {
            reason = "";
            return true;
        }

        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            reason = "there is no window";
            return false;
        }

        GlfwCallbackSetters? setters = GlfwCallbackSetters.Find(out reason);
        if (setters is null)
        {
            return false;
        }

        s_Pending.Clear();
        s_Dropped = 0;
        s_Failure = null;
        // Gives a click that comes before the first cursor movement a position to report.
        s_Cursor = Raylib.GetMousePosition();
        // The window and the setters must be stored before the first Set, which reads both. From
        // here on IsInstalled is true.
        s_Window = window;
        s_Setters = setters;
        // Each setter returns the callback it replaces. No event can arrive before that value is
        // stored, since callbacks run only while raylib polls on this same thread.
        s_RaylibMouseButton = Set(GlfwCallbackSetters.MouseButton, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        s_RaylibCursorPos = Set(GlfwCallbackSetters.CursorPos, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursorPos);
        s_RaylibScroll = Set(GlfwCallbackSetters.Scroll, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
        s_RaylibKey = Set(GlfwCallbackSetters.Key, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        s_RaylibChar = Set(GlfwCallbackSetters.Char, (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar);
        reason = "";
        return true;
    }

    /// <summary>Gives the window back to raylib's callbacks; the window calls it before it closes.</summary>
    public static void Uninstall()
    {
        if (!IsInstalled)
        {
            return;
        }

        // The callbacks go back before the window and setters are cleared, as Set needs both.
        // Events not yet drained are discarded.
        Set(GlfwCallbackSetters.MouseButton, s_RaylibMouseButton);
        Set(GlfwCallbackSetters.CursorPos, s_RaylibCursorPos);
        Set(GlfwCallbackSetters.Scroll, s_RaylibScroll);
        Set(GlfwCallbackSetters.Key, s_RaylibKey);
        Set(GlfwCallbackSetters.Char, s_RaylibChar);
        s_Window = 0;
        s_Setters = null;
        s_Pending.Clear();
    }

    /// <summary>Moves the events caught since the last call into the engine's queue, in order.</summary>
    public static void Drain(InputState state)
    {
        // Logging waits until here so that the callbacks, which run inside native code, only have
        // to store what happened.
        if (s_Failure is not null)
        {
            EngineLog.Exception(s_Failure, "Input: a window event could not be read");
            s_Failure = null;
        }

        if (s_Dropped > 0)
        {
            EngineLog.Warning($"Input: {s_Dropped} window events past {InputState.MaxEventsPerFrame} between two frames were dropped.");
            s_Dropped = 0;
        }

        foreach (InputEvent e in s_Pending)
        {
            state.Enqueue(e);
        }

        s_Pending.Clear();
    }

    /// <summary>
    /// Calls the native setter through its address: it takes the window and the new callback and
    /// returns the previous one. Valid only while s_Window and s_Setters are set.
    /// </summary>
    private static nint Set(string setter, nint callback) =>
        ((delegate* unmanaged[Cdecl]<nint, nint, nint>)s_Setters![setter])(s_Window, callback);

    private static void Add(InputEvent e)
    {
        // When the list is full the newest event is dropped and counted, so the earlier ones keep
        // their order without gaps.
        if (s_Pending.Count >= InputState.MaxEventsPerFrame)
        {
            s_Dropped++;
            return;
        }

        s_Pending.Add(e);
    }

    /// <summary>
    /// The screen height is read at each call, so a position is converted with the height at the
    /// time of its event, not that of the next Drain.
    /// </summary>
    private static Vector2 Engine(Vector2 window) => RaylibInputBackend.ToEngine(window, Raylib.GetScreenHeight());

    /// <summary>
    /// Other buttons give null and are not queued, though raylib's own callback has already
    /// received them.
    /// </summary>
    private static PointerButton? ButtonOf(int glfwButton) => glfwButton switch
    {
        0 => PointerButton.Left,
        1 => PointerButton.Right,
        2 => PointerButton.Middle,
        _ => null,
    };

    /// <summary>
    /// Native code calls this directly, and an exception must not escape into it, as that would end
    /// the process. The conversion and queueing therefore sit in a try block that stores the
    /// exception for Drain; the other callbacks do the same.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (s_RaylibMouseButton != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s_RaylibMouseButton)(window, button, action, mods);
        }

        try
        {
            if (window == s_Window && ButtonOf(button) is PointerButton pointerButton && action is Press or Release)
            {
                // Uses the position from the latest cursor event, so a move, press, move, release
                // within one frame gives the press and the release their own places.
                Vector2 at = Engine(s_Cursor);
                Add(action == Press ? InputEvent.MouseDown(at, pointerButton) : InputEvent.MouseUp(at, pointerButton));
            }
        }
        catch (Exception ex)
        {
            s_Failure = ex;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursorPos(nint window, double x, double y)
    {
        if (s_RaylibCursorPos != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, double, double, void>)s_RaylibCursorPos)(window, x, y);
        }

        try
        {
            if (window == s_Window && double.IsFinite(x) && double.IsFinite(y))
            {
                // The raw window position is kept and only the queued event is converted, so a
                // later click is converted afresh. Non-finite coordinates never reach this field.
                s_Cursor = new Vector2((float)x, (float)y);
                Add(InputEvent.MouseMove(Engine(s_Cursor)));
            }
        }
        catch (Exception ex)
        {
            s_Failure = ex;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        if (s_RaylibScroll != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, double, double, void>)s_RaylibScroll)(window, x, y);
        }

        try
        {
            if (window == s_Window && double.IsFinite(x) && double.IsFinite(y))
            {
                // The wheel amounts are passed on as they come; they are distances, not a
                // position, so they skip the conversion to engine coordinates.
                Add(InputEvent.Wheel(new Vector2((float)x, (float)y)));
            }
        }
        catch (Exception ex)
        {
            s_Failure = ex;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (s_RaylibKey != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)s_RaylibKey)(window, key, scancode, action, mods);
        }

        try
        {
            // Keys the window system cannot name (-1) have no engine key.
            if (window == s_Window && key > 0)
            {
                switch (action)
                {
                    case Press or Repeat:
                        // A held key arrives as further KeyDown events with the repeat flag set,
                        // with no KeyUp between them. The key number is cast unchanged, so KeyCode
                        // has to share the window system's numbering.
                        Add(InputEvent.KeyDown((KeyCode)key, action == Repeat));
                        break;
                    case Release:
                        Add(InputEvent.KeyUp((KeyCode)key));
                        break;
                }
            }
        }
        catch (Exception ex)
        {
            s_Failure = ex;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codepoint)
    {
        if (s_RaylibChar != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, uint, void>)s_RaylibChar)(window, codepoint);
        }

        try
        {
            // TryCreate refuses values that are not Unicode scalars, such as the surrogate 0xD800
            // or anything above 0x10FFFF, and those are left out. One code point gives one text
            // event, separate from the key events.
            if (window == s_Window && Rune.TryCreate(codepoint, out Rune rune))
            {
                Add(InputEvent.Text(rune));
            }
        }
        catch (Exception ex)
        {
            s_Failure = ex;
        }
    }
}
