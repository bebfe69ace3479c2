/*
 * Moves and presses the real pointer over the game's window, then steps the game until its own
 * input state shows the change. Clicks and drags share one press and one release, whose waits fail
 * the test if the game has not followed within 120 frames. Points keep y up until the pointer is
 * moved, where they become desktop positions with y down.
 */
using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Player.Desktop;
using Zeka.Player.Tests.Support;
using Zeka.Player.Tests.UI;

namespace Zeka.Player.Tests.Game;

/// <summary>The real mouse on the game's window (xdotool): points are screen pixels, y up, as the UI has them.</summary>
internal sealed class StarCatchMouse(StarCatchGame game, string display)
{
    private Vector2 Origin => ((RaylibWindow)game.Session.Window).Position;

    private int Height => game.Session.Window.Height;

    public Vector2 CentreOf(string path)
    {
        string[] names = path.Split('/');
        SceneObject found = game.Session.World.FindByName(names[0]) ?? throw new InvalidOperationException("no " + names[0] + " on screen:\n" + game.LogText());
        Transform at = found.Transform;
        foreach (string name in names.Skip(1))
        {
            at = at.Find(name) ?? throw new InvalidOperationException("no " + path + " on screen");
        }

        return UiScreen.Centre((RectTransform)at);
    }

    /// <summary>
    /// In a window 960 high, a point at y 100 goes 860 below the window's top edge.
    /// </summary>
    public void MoveTo(Vector2 point) => XInput.MoveTo(display, Origin + new Vector2(point.X, Height - point.Y));

    public void Click(Vector2 at)
    {
        Press(at);
        Release();
        game.Steps(2);
    }

    public void Click(string path) => Click(CentreOf(path));

    /// <summary>Presses at the first point, moves through the others a frame apart, and lets go at the last.</summary>
    public void Drag(IReadOnlyList<Vector2> points)
    {
        Press(points[0]);
        foreach (Vector2 p in points.Skip(1))
        {
            // Each point is waited for, so a quick run of moves cannot skip one.
            MoveTo(p);
            game.StepUntil(() => Vector2.Distance(game.Session.World.Input.PointerPosition, p) < 1.5f, 120, $"the pointer at {p}");
        }

        Release();
    }

    public PngPixels Screenshot(string path)
    {
        // The capture is asked for first because the step after it renders the frame that is
        // loaded.
        game.Session.RenderBackend!.CaptureNextFrame(path);
        game.Session.Step();
        return PngPixels.Load(path);
    }

    private void Press(Vector2 at)
    {
        // The pointer has to arrive before the button goes down, or the press could land at its
        // old position.
        MoveTo(at);
        game.StepUntil(() => Vector2.Distance(game.Session.World.Input.PointerPosition, at) < 1.5f, 120, "the pointer");
        XInput.ButtonDown(display);
        game.StepUntil(() => game.Session.World.Input.PointerHeld, 120, "the press");
    }

    private void Release()
    {
        XInput.ButtonUp(display);
        game.StepUntil(() => !game.Session.World.Input.PointerHeld, 120, "the release");
    }
}
