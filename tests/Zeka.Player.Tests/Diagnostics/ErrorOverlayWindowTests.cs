using System.Numerics;
using Zeka.Engine.Input;
using Zeka.Engine.Rendering;
using Zeka.Player.Desktop;
using Zeka.Player.Diagnostics;
using Zeka.Player.Options;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Startup;
using Zeka.Player.Tests.Support;

namespace Zeka.Player.Tests.Diagnostics;

/// <summary>
/// A packed game whose hook keeps failing in a module of its own, played in the real window with the
/// error overlay on: the overlay shows the error over the game with the script's game path and line,
/// counts the repeats, and real Escape presses hide it without reaching the game.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ErrorOverlayWindowTests : IDisposable
{
    private const int Width = 360;
    private const int Height = 480;

    private const string LuaMain = """
        local title = require 'ui/title'
        luaMain = {}
        local frames = 0
        function luaMain.init(self) print('game: started') end
        function luaMain.onUpdate(self)
          frames = frames + 1
          if frames >= 20 then title.open() end
        end
        """;

    private const string Title = """
        local title = {}
        function title.open()
          error('the title has no button')
        end
        return title
        """;

    private readonly DisplayFixture m_Display;
    private readonly PlayedGame m_Game = new();

    public ErrorOverlayWindowTests(DisplayFixture display)
    {
        m_Display = display;
    }

    public void Dispose() => m_Game.Dispose();

    [WindowFact]
    public void AFailingHookShowsTheOverlayWithTheGamePathAndEscapeHidesIt()
    {
        m_Game.Temp.Write("game/lua/ui/title.lua", Title);
        string[] game = PackedScriptGame.Pack(m_Game.Temp, LuaMain);
        PlayerOptions options = PlayerOptionsParser.Parse(game) with
        {
            Width = Width,
            Height = Height,
            ScreenshotFile = m_Game.Temp["frame.png"],
            Errors = new ErrorOptions { Overlay = true },
        };

        using PlayerSession session = PlayerSession.Start(options);
        ErrorOverlay overlay = session.ErrorOverlay ?? throw new InvalidOperationException("no overlay in the window");
        m_Game.StepUntil(session, () => m_Game.Logged("game: started"), 1200, "the game to start");
        session.Step();
        PngPixels clean = m_Game.Screenshot(session, "clean.png");
        Assert.False(overlay.IsShown);

        m_Game.StepUntil(session, () => overlay.IsShown, 60, "the overlay");
        for (int i = 0; i < 5; i++)
        {
            session.Step();
        }

        ShownScriptError shown = overlay.Shown!;
        Assert.Equal(("lua/ui/title.lua", 3), (shown.Details.Path, shown.Details.Line));
        Assert.Equal("lua/ui/title.lua:3: the title has no button", shown.Details.Message);
        // The traceback names the game's paths, not the data root's encrypted copies.
        Assert.Contains("lua/luaMain.lua:7:", shown.Details.Traceback, StringComparison.Ordinal);
        Assert.DoesNotContain(m_Game.Temp["persistent"], shown.Details.Traceback, StringComparison.Ordinal);
        Assert.True(shown.Count >= 5, $"count {shown.Count}");
        Assert.StartsWith($"Script error ({shown.Count} times) at lua/ui/title.lua line 3", ErrorOverlay.Header(shown), StringComparison.Ordinal);

        PngPixels withError = m_Game.Screenshot(session, "error.png");
        // The panel covers the top of the window in its dark red; its right edge holds no text.
        Color32 panel = withError[Width - 14, Height / 3];
        Assert.True(panel.R > 60 && panel.G < 40 && panel.B < 40, $"panel colour {panel}");
        Assert.NotEqual(clean[Width - 14, Height / 3], panel);
        // Text was drawn in the header and the message: bright pixels where the clean frame had none.
        Assert.True(BrightPixels(withError, 12, 8, Width - 24, 26) > 40, "no header text");
        Assert.True(BrightPixels(withError, 12, 40, Width - 24, 60) > 40, "no message text");

        XInput.MoveTo(m_Display.Display, ((RaylibWindow)session.Window).Position + new Vector2(Width / 2f, Height * 0.8f));
        session.Step();
        XInput.Key(m_Display.Display, "Escape");
        bool escapeReachedTheGame = false;
        m_Game.StepUntil(
            session,
            () =>
            {
                escapeReachedTheGame |= session.World.Input.Events.Any(e => e.Key == KeyCode.Escape);
                return !overlay.IsShown;
            },
            120,
            "Escape to hide the overlay");

        // The hook still fails every frame, but the same error does not come back while it keeps repeating.
        for (int i = 0; i < 10; i++)
        {
            session.Step();
            escapeReachedTheGame |= session.World.Input.Events.Any(e => e.Key == KeyCode.Escape);
        }

        Assert.False(overlay.IsShown);
        Assert.False(escapeReachedTheGame, "the dismiss key reached the game");
        PngPixels dismissed = m_Game.Screenshot(session, "dismissed.png");
        Assert.True(dismissed.IsNear(Width - 14, Height / 3, clean[Width - 14, Height / 3], 8), $"after dismiss {dismissed[Width - 14, Height / 3]}");
    }

    // Pixels brighter than any the panel or the clean game shows there (the texts are yellow and white).
    private static int BrightPixels(PngPixels image, int x, int yFromTop, int width, int height)
    {
        int count = 0;
        for (int y = yFromTop; y < yFromTop + height; y++)
        {
            for (int px = x; px < x + width; px++)
            {
                Color32 c = image[px, y];
                if (c.R > 170 && c.G > 150)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
