using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.UI;
using Zeka.Player.Desktop;
using Zeka.Player.Tests.Support;
using Zeka.Player.Tests.UI;

namespace Zeka.Player.Tests.Game;

/// <summary>The real mouse on the game's window, through xdotool; points are canvas pixels, y up.</summary>
internal sealed class GamePointer(StarCatchGame game, string display)
{
    private Vector2 Origin => ((RaylibWindow)game.Session.Window).Position;

    private int Width => game.Session.World.Screen.Width;

    private int Height => game.Session.World.Screen.Height;

    /// <summary>The centre of the object of that name, or of a path below it ("row_coins_550/btn_buy").</summary>
    public Vector2 CentreOf(string name)
    {
        string[] path = name.Split('/');
        SceneObject found = game.Session.World.FindByName(path[0]) ?? throw new InvalidOperationException("no " + path[0] + " on screen:\n" + game.LogText());
        Transform at = found.Transform;
        foreach (string child in path.Skip(1))
        {
            at = at.Find(child) ?? throw new InvalidOperationException("no " + name + " on screen");
        }

        return UiScreen.Centre((RectTransform)at);
    }

    /// <summary>The index of the lowest row whose middle the level list's mask shows.</summary>
    public int LastRow()
    {
        CUIList list = game.Session.World.FindByName("LevelList")!.GetComponent<CUIList>()!;
        (float bottom, float top) = UiScreen.VerticalSpan((RectTransform)list.Transform);
        return list.activeList.Where(e => UiScreen.Centre((RectTransform)e.Value.go.Transform).Y is float y && y > bottom + 40 && y < top - 40).Max(e => e.Key);
    }

    /// <summary>The centre of the list row showing a level's index, rolled into view.</summary>
    public Vector2 RowCentre(int index)
    {
        CUIList list = game.Session.World.FindByName("LevelList")!.GetComponent<CUIList>()!;
        Assert.True(list.activeList.TryGetValue(index, out CUIList.Item? item), $"row {index} is not shown: {string.Join(',', list.activeList.Keys)}");
        return UiScreen.Centre((RectTransform)item!.go.Transform);
    }

    public void MoveTo(Vector2 canvasPoint) => XInput.MoveTo(display, Origin + new Vector2(canvasPoint.X, Height - canvasPoint.Y));

    public void Click(Vector2 at)
    {
        Press(at);
        Release();
        game.Steps(2);
    }

    public void LongPress(Vector2 at)
    {
        Press(at);
        game.Steps((int)(CUIButton.LongPressTime * 60) + 15);
        Release();
    }

    /// <summary>
    /// Holds the button down on the ground and drags the catcher where the game's bot would run;
    /// <paramref name="afterFrame"/> runs after each frame, to watch the round as it goes.
    /// </summary>
    public void PlayWithTheMouse(string untilLogged, int seconds, bool lose = false, Action? afterFrame = null)
    {
        var at = new Vector2(Width / 2f, 260);
        Press(at);
        for (int frame = 0; frame < seconds * 60 && !game.Logged(untilLogged); frame++)
        {
            game.Lua($"require('screen_play').autopilot = '{(lose ? "lose" : "win")}'");
            object? target = game.Lua("local p = require('screen_play'); local x = p.botTarget(); p.autopilot = nil; " +
                "if not x then return nil end; return require('world').camera:WorldToScreenPoint(Host.Vector3(x, 0, 0)).X")[0];
            if (target is double x)
            {
                at = new Vector2((float)Math.Clamp(x, 10, Width - 10), at.Y + (frame % 2 == 0 ? 1 : -1));
                MoveTo(at);
            }

            game.Session.Step();
            afterFrame?.Invoke();
        }

        Release();
        Assert.True(game.Logged(untilLogged), $"no \"{untilLogged}\" after {seconds} s of dragging:\n{game.LogText()}");
    }

    /// <summary>Presses at the first point, moves through the others one after another, and lets go at the last.</summary>
    public void Drag(IReadOnlyList<Vector2> points)
    {
        Press(points[0]);
        foreach (Vector2 p in points.Skip(1))
        {
            MoveTo(p);
            StepUntil(() => Vector2.Distance(game.Session.World.Input.PointerPosition, p) < 1.5f, $"the pointer at {p}");
        }

        Release();
    }

    public PngPixels Screenshot(string path)
    {
        game.Session.RenderBackend!.CaptureNextFrame(path);
        game.Session.Step();
        return PngPixels.Load(path);
    }

    private void Press(Vector2 at)
    {
        MoveTo(at);
        StepUntil(() => Vector2.Distance(game.Session.World.Input.PointerPosition, at) < 1.5f, "the pointer");
        XInput.ButtonDown(display);
        StepUntil(() => game.Session.World.Input.PointerHeld, "the press");
    }

    private void Release()
    {
        XInput.ButtonUp(display);
        StepUntil(() => !game.Session.World.Input.PointerHeld, "the release");
    }

    private void StepUntil(Func<bool> condition, string what) => game.StepUntil(condition, 120, what);
}
