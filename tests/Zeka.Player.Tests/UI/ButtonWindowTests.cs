/*
 * Drives one button in the real window with X pointer input and checks that press scale, long
 * press and double click each report as they should. The test works in frames: it sends input,
 * steps the session until a state shows or a frame budget runs out, then steps on to catch late
 * callbacks. Pictures captured before and during the press confirm that the scale reaches the
 * screen.
 */
using System.Numerics;
using Zeka.Engine.UI;
using Zeka.Host.UI;
using Zeka.Player.Options;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;

namespace Zeka.Player.Tests.UI;

[Collection(WindowCollection.Name)]
public sealed class ButtonWindowTests
{
    private readonly DisplayFixture m_Display;

    public ButtonWindowTests(DisplayFixture display)
    {
        m_Display = display;
    }

    [WindowFact]
    public void TheButtonScalesWhilePressedFiresALongPressAndADoubleClick()
    {
        using var temp = new TempFolder();
        string pressed = temp["pressed.png"];
        string rest = temp["rest.png"];
        using PlayerSession session = PlayerSession.Start(new PlayerOptions { DataDir = temp["d"], FirstScene = PlayerSession.PlaceholderScenePath });
        var screen = new UiScreen(session, m_Display.Display);
        var centre = new Vector2(0.5f, 0.5f);
        RectTransform rect = screen.Rect("Play", screen.Root, centre, centre, new Vector2(200, 100), new Zeka.Engine.Rendering.Color(0.2f, 0.7f, 0.3f, 1f));
        CUIButton button = rect.SceneObject.AddComponent<CUIButton>();
        button.Transition = SelectableTransition.Animation;
        var calls = new List<string>();
        button.AddClick(() => calls.Add("click"), false);
        button.AddLongPress(() => calls.Add("long"), false);
        button.AddDoubleClick(() => calls.Add("double"), false);
        screen.Steps(2);
        Vector2 at = UiScreen.Centre(rect);
        screen.PointerTo(at);

        session.RenderBackend!.CaptureNextFrame(rest);
        session.Step();
        XInput.ButtonDown(m_Display.Display);
        Assert.True(screen.StepUntil(() => button.Transform.LocalScale.X >= 1.1f - 1e-4f, 30), "no press scale");
        session.RenderBackend.CaptureNextFrame(pressed);
        session.Step();
        Assert.True(screen.StepUntil(() => calls.Contains("long"), 90), "no long press");
        XInput.ButtonUp(m_Display.Display);
        Assert.True(screen.StepUntil(() => button.Transform.LocalScale.X <= 1f + 1e-4f, 30), "no release scale");
        // Thirty more frames let a late click show up: releasing after a long press must not count
        // as a click too.
        screen.Steps(30);
        Assert.Equal(new[] { "long" }, calls);

        // The pressed frame shows the button wider on screen than the resting one.
        int y = session.Window.Height - (int)at.Y;
        // Canvas y runs up and PNG rows run down, hence the flipped row. At scale 1.1 the 200
        // pixel button is about 220 wide, so a margin of 10 tells the frames apart.
        Assert.True(Width(PngPixels.Load(pressed), y) > Width(PngPixels.Load(rest), y) + 10, "the press scale does not show on screen");

        calls.Clear();
        XInput.Click(m_Display.Display, 2, 80);
        Assert.True(screen.StepUntil(() => calls.Count > 0, 60), "no double click");
        // The wait above ends at the first callback, so these frames would expose a single click
        // reported beside the double one.
        screen.Steps(40);
        Assert.Equal(new[] { "double" }, calls);
    }

    /// <summary>The width of the button's green run along one window row.</summary>
    private static int Width(PngPixels image, int y) =>
        Enumerable.Range(0, image.Width).Count(x => image.IsNear(x, y, new Zeka.Engine.Rendering.Color32(51, 178, 76, 255), 30));
}
