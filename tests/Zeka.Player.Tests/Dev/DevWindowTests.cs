/*
 * Runs one long scenario in a real window, with real pointer events and pixel comparisons. The
 * steps depend on each other: the first screenshot is the reference for the later comparisons, and
 * each edit is undone so that the picture can match it again. StepUntil drives the session until
 * the log, the input state or the overlay shows a step's effect, and Screenshot captures one
 * further frame. CountLit and CountDifferent then judge bands of rows.
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Player.Desktop;
using Zeka.Player.Diagnostics;
using Zeka.Player.Options;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Placeholder;
using Zeka.Player.Tests.Support;

namespace Zeka.Player.Tests.Dev;

/// <summary>
/// A new game played with --dev in the window: its button answers a real click, an edit of the title's
/// text shows on screen without a restart, and an error written into a hook shows in the error overlay
/// until the fixed script is reloaded.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DevWindowTests : IDisposable
{
    private const int Width = 270;
    private const int Height = 480;

    private readonly DisplayFixture m_Display;
    private readonly DevGame m_Game = new();
    private readonly LogCapture m_Capture = new();

    public DevWindowTests(DisplayFixture display)
    {
        m_Display = display;
    }

    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        CAppConst.ResetSettings();
        m_Capture.Dispose();
        m_Game.Dispose();
    }

    [WindowFact]
    public void AnEditedLabelTextShowsInTheNextScreenshotWithoutARestart()
    {
        MemoryLogSink log = m_Capture.Sink;
        using PlayerSession session = PlayerSession.Start(PlayerOptionsParser.Parse(["--dev", m_Game.Source, "--data-dir", m_Game.DataDir]) with
        {
            Width = Width,
            Height = Height,
        });
        ErrorOverlay overlay = session.ErrorOverlay ?? throw new InvalidOperationException("--dev shows no error overlay in the window");
        session.World.ClearColor = Color.Black;
        DevGame.StepUntil(session, log, () => log.Contains(LogLevel.Info, "title: Start shown"), "the title screen");
        PngPixels before = Screenshot(session, "before.png");

        // The button broadcasts the template's event, whose handler plays the click sound.
        var window = (RaylibWindow)session.Window;
        Vector2 button = PlaceholderSceneTests.Centre(session.World, "Canvas/Start");
        // The scene counts y from the bottom and the display from the top, hence the subtraction:
        // in a window 480 high, y 100 becomes row 380.
        XInput.MoveTo(m_Display.Display, window.Position + new Vector2(button.X, window.Height - button.Y));
        DevGame.StepUntil(session, log, () => Vector2.Distance(session.World.Input.PointerPosition, button) < 1.5f, "the pointer on the button");
        XInput.ButtonDown(m_Display.Display);
        // The release must wait until a frame has seen the button held; press and release could
        // otherwise fall into the same frame.
        DevGame.StepUntil(session, log, () => session.World.Input.PointerHeld, "the press");
        XInput.ButtonUp(m_Display.Display);
        DevGame.StepUntil(session, log, () => log.Contains(LogLevel.Info, "title: start pressed 1 (button)"), "the start event");
        DevGame.StepUntil(session, log, () => !session.World.Input.PointerHeld, "the release");

        m_Game.SetTitle("My Game", "Edited");
        DevGame.StepUntil(session, log, () => log.Contains(LogLevel.Info, "reloaded script title"), "the reload");
        PngPixels edited = Screenshot(session, "edited.png");

        m_Game.SetTitle("Edited", "My Game");
        // The first reload's entry is still in the log, so only a count of two proves the second
        // one.
        DevGame.StepUntil(session, log, () => log.Count(LogLevel.Info, "reloaded script title") == 2, "the second reload");
        PngPixels restored = Screenshot(session, "restored.png");

        // The title's band changed with the text, and came back with it; the rest of the screen stayed as it was.
        Vector2 centre = PlaceholderSceneTests.Centre(session.World, "Canvas/Title");
        // Turns the y-up centre into the top row of a band 50 rows high around the title: a centre
        // at 400 of 480 gives rows 55 to 104.
        int top = session.Window.Height - (int)centre.Y - 25;
        Assert.True(CountLit(before, top, 50) > 30, "no title text on screen");
        Assert.True(CountDifferent(before, edited, 0, top, 50) > 30, "the edited title did not show");
        Assert.Equal(0, CountDifferent(before, restored, 0, top, 50));
        // Rows from 0 up to top are those above the title's band.
        Assert.Equal(0, CountDifferent(before, edited, 0, 0, top));
        Assert.Empty(m_Capture.Errors);

        // An error written into a hook shows over the game with the script's path in the game folder ...
        string main = File.ReadAllText(Path.Combine(m_Game.Source, "lua/luaMain.lua"));
        m_Game.Write("lua/luaMain.lua", main.Replace("function luaMain.onUpdate(self)\n", "function luaMain.onUpdate(self)\n    error('the hook broke')\n", StringComparison.Ordinal));
        DevGame.StepUntil(session, log, () => overlay.IsShown, "the error overlay");
        Assert.Equal(("lua/luaMain.lua", 21), (overlay.Shown!.Details.Path, overlay.Shown.Details.Line));
        Assert.Contains("the hook broke", overlay.Shown.Details.Message, StringComparison.Ordinal);
        PngPixels withError = Screenshot(session, "error.png");
        // At this window size the pixel is (256, 160), near the right edge, where the panel is
        // expected to be dark red.
        Color32 panel = withError[Width - 14, Height / 3];
        Assert.True(panel.R > 60 && panel.G < 40 && panel.B < 40, $"panel colour {panel}");

        // ... and goes when the fixed script is reloaded.
        m_Game.Write("lua/luaMain.lua", main);
        DevGame.StepUntil(session, log, () => log.Count(LogLevel.Info, "reloaded script luaMain") == 2, "the fixed hook's reload");
        session.Step();
        Assert.False(overlay.IsShown);
        PngPixels fixedAgain = Screenshot(session, "fixed.png");
        Assert.Equal(0, CountDifferent(before, fixedAgain, 0, 0, top + 50));
    }

    private PngPixels Screenshot(PlayerSession session, string name)
    {
        string path = m_Game[name];
        // The capture is requested first because the following step draws the frame that is saved;
        // every screenshot therefore moves the game on by one frame.
        session.RenderBackend!.CaptureNextFrame(path);
        session.Step();
        Assert.True(session.RenderBackend.LastCaptureSucceeded);
        return PngPixels.Load(path);
    }

    private static int CountLit(PngPixels image, int top, int height)
    {
        int count = 0;
        for (int y = Math.Max(0, top); y < Math.Min(image.Height, top + height); y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                Color32 p = image[x, y];
                // Channel sums run from 0 to 765: grey 100 gives exactly 300 and does not count,
                // grey 101 does.
                count += p.R + p.G + p.B > 300 ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>
    /// Compares exactly, with no tolerance. The bounds come from a, so b must be at least as large.
    /// </summary>
    private static int CountDifferent(PngPixels a, PngPixels b, int from, int top, int height)
    {
        int count = 0;
        for (int y = Math.Max(0, top); y < Math.Min(a.Height, top + height); y++)
        {
            for (int x = from; x < a.Width; x++)
            {
                count += a[x, y] != b[x, y] ? 1 : 0;
            }
        }

        return count;
    }
}
