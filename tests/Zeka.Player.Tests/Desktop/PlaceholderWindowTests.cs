/*
 * Clicks the placeholder scene's button with real X input and checks the result both in the
 * label's text and in the pixels on screen. Each test starts its own session over a temporary
 * folder, steps it until the engine reports the pointer on the button, and only then presses,
 * using RaylibBackendTests.StepUntil for the waits. The fixture's display receives the input. The
 * first test also takes a screenshot on each side of the click and compares them with
 * CountDifferent.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.UI;
using Zeka.Player.Desktop;
using Zeka.Player.Options;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Placeholder;
using Zeka.Player.Tests.Support;

namespace Zeka.Player.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class PlaceholderWindowTests
{
    private readonly DisplayFixture m_Display;

    public PlaceholderWindowTests(DisplayFixture display)
    {
        m_Display = display;
    }

    [WindowFact]
    public void ARealMouseClickOnTheButtonChangesTheLabelOnScreen()
    {
        using var temp = new TempFolder();
        string before = temp["before.png"];
        string after = temp["after.png"];
        using PlayerSession session = PlayerSession.Start(new PlayerOptions { DataDir = temp["d"], ScreenshotFile = after, FirstScene = PlayerSession.PlaceholderScenePath });
        var window = (RaylibWindow)session.Window;
        for (int i = 0; i < 3; i++)
        {
            session.Step();
        }

        Text label = PlaceholderSceneTests.Label(session.World);
        Assert.Equal("Clicks: 0", label.Content);
        // The capture is only requested here and is made by the Step that follows, so both must
        // come before the click or the picture could already show the new count.
        session.RenderBackend!.CaptureNextFrame(before);
        session.Step();
        Assert.True(session.RenderBackend.LastCaptureSucceeded);

        Vector2 button = PlaceholderSceneTests.Centre(session.World, "Canvas/Card/Button");
        // Button centres are y-up while desktop points are y-down, hence the flip: in a window 600
        // high, a centre at y 50 lies 550 below the window's top.
        XInput.MoveTo(m_Display.Display, window.Position + new Vector2(button.X, window.Height - button.Y));
        RaylibBackendTests.StepUntil(session, () => Vector2.Distance(session.World.Input.PointerPosition, button) < 1.5f, "pointer on the button");
        XInput.ButtonDown(m_Display.Display);
        // Waiting for the press to be seen before releasing keeps the two in separate frames,
        // unlike the fast clicks in the other test.
        RaylibBackendTests.StepUntil(session, () => session.World.Input.PointerHeld, "press");
        XInput.ButtonUp(m_Display.Display);
        RaylibBackendTests.StepUntil(session, () => label.Content == "Clicks: 1", "\"Clicks: 1\"");
        // One more frame would reveal the same click being counted twice.
        session.Step();
        Assert.Equal("Clicks: 1", label.Content);

        Assert.True(session.WriteScreenshot());
        PngPixels first = PngPixels.Load(before);
        PngPixels last = PngPixels.Load(after);
        Assert.Equal((session.Window.Width, session.Window.Height), (last.Width, last.Height));
        Assert.True(last.All.Distinct().Count() > 10, "the screenshot is (nearly) one colour");

        // Only the label's pixels changed between the two frames.
        Vector2 labelCentre = PlaceholderSceneTests.Centre(session.World, "Canvas/Card/Label");
        int cx = (int)labelCentre.X;
        // PNG rows count from the top, so the y-up centre is flipped before the 240 x 60 box is
        // laid around it.
        int cy = session.Window.Height - (int)labelCentre.Y;
        Assert.True(CountDifferent(first, last, cx - 120, cy - 30, 240, 60) > 20, "the label did not change on screen");
        Assert.Equal(0, CountDifferent(first, last, 0, 0, last.Width, 100));
    }

    [WindowFact]
    public void ThreeClicksFasterThanAFrameCountThree()
    {
        using var temp = new TempFolder();
        using PlayerSession session = PlayerSession.Start(new PlayerOptions { DataDir = temp["d"], FirstScene = PlayerSession.PlaceholderScenePath });
        var window = (RaylibWindow)session.Window;
        session.Step();
        Text label = PlaceholderSceneTests.Label(session.World);
        Vector2 button = PlaceholderSceneTests.Centre(session.World, "Canvas/Card/Button");
        XInput.MoveTo(m_Display.Display, window.Position + new Vector2(button.X, window.Height - button.Y));
        RaylibBackendTests.StepUntil(session, () => Vector2.Distance(session.World.Input.PointerPosition, button) < 1.5f, "pointer on the button");

        // Each press and its release land between two frames; none of them may be lost.
        XInput.Click(m_Display.Display, 3, 1);
        RaylibBackendTests.StepUntil(session, () => label.Content == "Clicks: 3", "\"Clicks: 3\"");
        // Extra frames give a late or repeated click time to push the count past three.
        for (int i = 0; i < 5; i++)
        {
            session.Step();
        }

        Assert.Equal("Clicks: 3", label.Content);
        Assert.False(session.World.Input.PointerHeld);
    }

    /// <summary>
    /// Counts pixels that differ at all, with no tolerance. The box is clipped to the size of a
    /// alone, so b must be at least as large; x0 = -20 with width 240 covers columns 0 to 219.
    /// </summary>
    private static int CountDifferent(PngPixels a, PngPixels b, int x0, int y0, int width, int height)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(a.Height, y0 + height); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(a.Width, x0 + width); x++)
            {
                Color32 p = a[x, y];
                Color32 q = b[x, y];
                if (p != q)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
