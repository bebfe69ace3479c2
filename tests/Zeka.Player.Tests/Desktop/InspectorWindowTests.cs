using System.Numerics;
using System.Text.RegularExpressions;
using Zeka.Engine.Rendering;
using Zeka.Engine.UI;
using Zeka.Player.Desktop;
using Zeka.Player.Inspector;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;

namespace Zeka.Player.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed partial class InspectorWindowTests
{
    private const int Size = 600;

    private readonly DisplayFixture m_Display;

    public InspectorWindowTests(DisplayFixture display)
    {
        m_Display = display;
    }

    [WindowFact]
    public void F1ShowsTheSceneAndTheFrameTimeOverTheGameKeepsItsClicksAndClosesAgain()
    {
        using var temp = new TempFolder();
        using PlayerSession session = WindowUiScene.Start(temp, Size, null, out RectTransform canvas);
        var window = (RaylibWindow)session.Window;
        RectTransform buttonRect = WindowUiScene.Box(session.World, "GameButton", canvas, 0f, 0f, Size, Size);
        buttonRect.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.6f, 0.3f, 1f);
        int clicks = 0;
        buttonRect.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        InspectorView inspector = session.Inspector!;

        // Row 0's middle, in the panel over the lower half (y up as the engine counts).
        var row0 = new Vector2(100f, (Size * InspectorView.PanelFraction) - 48f - (InspectorView.RowHeight / 2f));
        XInput.MoveTo(m_Display.Display, ToDesktop(window, row0));
        RaylibBackendTests.StepUntil(session, () => Vector2.Distance(session.World.Input.PointerPosition, row0) < 1.5f, "pointer in the window");

        // The button under the pointer fades to its highlighted tint first: the game's frame is the one after.
        for (int i = 0; i < 20; i++)
        {
            session.Step();
        }

        string before = temp["before.png"];
        session.RenderBackend!.CaptureNextFrame(before);
        session.Step();

        XInput.Key(m_Display.Display, "F1");
        RaylibBackendTests.StepUntil(session, () => inspector.IsOpen, "the inspector open");
        for (int i = 0; i < 20; i++)
        {
            session.Step();
        }

        string open = temp["open.png"];
        session.RenderBackend.CaptureNextFrame(open);
        session.Step();

        // The rows drew the model's lines, and the model's tree is the game's scene.
        InspectorModel model = inspector.Model!;
        IReadOnlyList<InspectorLine> lines = model.Lines(InspectorTab.Scene);
        Assert.Equal(["- Canvas  [Canvas]", "    GameButton  [Image, Button]", "  EventSystem  [EventSystem]"], lines.Select(l => l.Text));
        Assert.Equal(session.World.RootObjects.Where(o => !o.IsDestroyed), model.Tree.Where(r => r.Depth == 0).Select(r => r.Object));
        Assert.Matches(FrameTime(), inspector.HeaderText);

        // On screen: the lower half (the panel) changed from the game's frame, the upper half did not.
        PngPixels game = PngPixels.Load(before);
        PngPixels shown = PngPixels.Load(open);
        Assert.True(Differ(game, shown, 0, Size / 2, Size, Size / 2) > Size * Size / 4, "the panel is not on screen");
        Assert.Equal(0, Differ(game, shown, 0, 0, Size, (Size / 2) - 4));

        // A click on the panel selects a row and never reaches the game's button under it.
        XInput.Click(m_Display.Display, 1, 1);
        RaylibBackendTests.StepUntil(session, () => model.Selected?.Name == "Canvas", "the canvas selected");
        for (int i = 0; i < 5; i++)
        {
            session.Step();
        }

        Assert.Equal(0, clicks);

        // The selected canvas is outlined over the game: its rectangle is the window's, so its edges are the window's.
        string outlined = temp["outlined.png"];
        session.RenderBackend.CaptureNextFrame(outlined);
        session.Step();
        PngPixels edges = PngPixels.Load(outlined);
        var magenta = new Color32(255, 77, 230, 255);
        Assert.True(edges.IsNear(Size / 2, 0, magenta) && edges.IsNear(0, Size / 4, magenta) && edges.IsNear(Size - 1, Size / 4, magenta), "no outline on the canvas's edges");
        Assert.False(game.IsNear(Size / 2, 0, magenta));

        XInput.Key(m_Display.Display, "F1");
        RaylibBackendTests.StepUntil(session, () => !inspector.IsOpen, "the inspector closed");
        XInput.Click(m_Display.Display, 1, 1);
        RaylibBackendTests.StepUntil(session, () => clicks == 1, "a click on the game's button");
    }

    [GeneratedRegex(@"^Inspector \(F1\)  \d+\.\d ms  \d+(\.\d)? [KM]?B/frame$")]
    private static partial Regex FrameTime();

    private static Vector2 ToDesktop(RaylibWindow window, Vector2 engine) => window.Position + new Vector2(engine.X, window.Height - engine.Y);

    private static int Differ(PngPixels a, PngPixels b, int x0, int y0, int width, int height)
    {
        int count = 0;
        for (int y = y0; y < Math.Min(a.Height, y0 + height); y++)
        {
            for (int x = x0; x < Math.Min(a.Width, x0 + width); x++)
            {
                if (a[x, y] != b[x, y])
                {
                    count++;
                }
            }
        }

        return count;
    }
}
