/*
 * Checks the window's render backend and input against known pixels and real X events, and
 * supplies helpers that the other window tests share. The drawing test adds DrawingPass to the
 * world, steps, and samples the screenshot at points that match the pass's coordinates. The input
 * tests send X events and then call StepUntil, which advances the session a frame at a time until
 * the engine's input state shows them. The last test runs the whole player through PlayerApp.Run
 * and judges it by exit code, picture and log.
 */
using System.Numerics;
using System.Text;
using Zeka.Engine.Input;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Player.Desktop;
using Zeka.Player.Options;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;
using EngineColor = Zeka.Engine.Rendering.Color;

namespace Zeka.Player.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class RaylibBackendTests
{
    private static readonly Color32 s_Red = new(255, 0, 0);
    private static readonly Color32 s_Green = new(0, 255, 0);
    private static readonly Color32 s_Blue = new(0, 0, 255);
    private static readonly Color32 s_White = new(255, 255, 255);
    private static readonly Color32 s_Yellow = new(255, 255, 0);
    private static readonly Color32 s_Black = new(0, 0, 0);

    private readonly DisplayFixture m_Display;

    public RaylibBackendTests(DisplayFixture display)
    {
        m_Display = display;
    }

    [WindowFact]
    public void QuadsTexturesAndTextAppearWhereTheEngineDrawsThem()
    {
        using var temp = new TempFolder();
        string shot = temp["frame.png"];
        using PlayerSession session = PlayerSession.Start(WindowOptions(temp) with { ScreenshotFile = shot });
        WindowUiScene.ClearScene(session.World);

        // A black background gives the outside sample and the bright-pixel counts a known value.
        session.World.ClearColor = EngineColor.Black;
        var texture = Quadrants(s_Green, s_Blue, s_White, s_Yellow);
        var pass = new DrawingPass(texture);
        session.World.AddRenderPass(pass);

        for (int i = 0; i < 3; i++)
        {
            session.Step();
        }

        Assert.True(session.WriteScreenshot());
        PngPixels png = PngPixels.Load(shot);
        Assert.Equal((200, 160), (png.Width, png.Height));

        // Plain tinted quad at (10..50, 10..50), y down.
        Assert.True(png.IsNear(30, 30, s_Red), $"plain quad: {png[30, 30]}");
        Assert.True(png.IsNear(5, 5, s_Black), $"outside: {png[5, 5]}");

        // Textured quad at (100..180, 10..90): the texture's top row is on top.
        Assert.True(png.IsNear(110, 20, s_Green), $"top left: {png[110, 20]}");
        Assert.True(png.IsNear(170, 20, s_Blue), $"top right: {png[170, 20]}");
        Assert.True(png.IsNear(110, 80, s_White), $"bottom left: {png[110, 80]}");
        Assert.True(png.IsNear(170, 80, s_Yellow), $"bottom right: {png[170, 80]}");

        // Text drawn white somewhere in its line box, nothing white left of it.
        Vector2 size = session.RenderBackend!.MeasureText("Hello", 32f);
        // The height of a line at size 32 may differ somewhat from 32, so a range is accepted; the
        // width only has to grow with one more letter.
        Assert.InRange(size.Y, 28f, 40f);
        Assert.True(size.X > session.RenderBackend.MeasureText("Hell", 32f).X);
        // The box starts at the point where DrawingPass draws the text, (10, 110), and has the
        // measured size, so measuring and drawing must agree for enough pixels to be found.
        int lit = CountBright(png, 10, 110, (int)size.X, (int)size.Y);
        Assert.True(lit > 20, $"text pixels: {lit}");
        // Only columns 0 to 7 are searched, which leaves two columns of slack before the text's
        // origin at x 10.
        Assert.Equal(0, CountBright(png, 0, 110, 8, 40));

        // A changed texture is uploaded again.
        texture.SetPixel(0, 0, s_Red);
        texture.SetPixel(1, 0, s_Red);
        texture.SetPixel(0, 1, s_Red);
        texture.SetPixel(1, 1, s_Red);
        // Comes after the last of the four writes, which together recolour the whole 2 x 2
        // top-left quadrant, so the next frame draws it complete.
        texture.MarkChanged();
        session.Step();
        Assert.True(session.WriteScreenshot());
        png = PngPixels.Load(shot);
        Assert.True(png.IsNear(110, 20, s_Red), $"re-uploaded top left: {png[110, 20]}");
        Assert.True(png.IsNear(170, 20, s_Blue), $"unchanged top right: {png[170, 20]}");
        // Still one after the change, so the new pixels took the place of the old upload and did
        // not add a second texture.
        Assert.Equal(1, session.RenderBackend.UploadedTextureCount);
    }

    [WindowFact]
    public void ARealMouseClickReachesTheEngineInYUpPixels()
    {
        using var temp = new TempFolder();
        using PlayerSession session = PlayerSession.Start(WindowOptions(temp));
        session.Step();
        session.Step();
        Vector2 origin = ((RaylibWindow)session.Window).Position;

        XInput.MoveTo(m_Display.Display, origin + new Vector2(50, 40));
        // The window is 160 high, so a point 40 below its top is 160 - 40 = 120 above its bottom.
        StepUntil(session, () => session.World.Input.PointerPosition == new Vector2(50, 120), "pointer at (50, 120)");

        XInput.ButtonDown(m_Display.Display);
        // This flag belongs to a single frame. StepUntil stops in the frame where it is set, so
        // the touch checked below is still in its Began phase; another Step here would break that
        // check.
        bool pressed = StepUntil(session, () => session.World.Input.PointerPressedThisFrame, "press");
        Assert.True(session.World.Input.PointerHeld);
        Assert.Equal(new Touch(0, new Vector2(50, 120), Vector2.Zero, TouchPhase.Began), Assert.Single(session.World.Input.Touches)); // the mouse is touch 0

        XInput.ButtonUp(m_Display.Display);
        bool released = StepUntil(session, () => session.World.Input.PointerReleasedThisFrame, "release");
        Assert.True(pressed && released);
        Assert.False(session.World.Input.PointerHeld);
        Assert.Equal(new Vector2(50, 120), session.World.Input.PointerPosition);
    }

    [WindowFact]
    public void TypedTextKeysAndTheWheelArriveWhateverTheFramesDo()
    {
        using var temp = new TempFolder();
        using PlayerSession session = PlayerSession.Start(WindowOptions(temp));
        session.Step();
        // X delivers wheel steps as button events to the window under the pointer, so the pointer
        // has to be inside before the wheel turns.
        XInput.MoveTo(m_Display.Display, ((RaylibWindow)session.Window).Position + new Vector2(50, 40));
        session.Step();

        XInput.Type(m_Display.Display, "Zeka 42", 1);
        XInput.WheelUp(m_Display.Display, 3);
        var text = new StringBuilder();
        var keys = new List<InputEvent>();
        Vector2 scroll = Vector2.Zero;
        // Text, events and scroll are reported per frame and may be spread over several, so the
        // condition adds them up as it goes. It has side effects and relies on StepUntil calling
        // it exactly once after each Step.
        StepUntil(
            session,
            () =>
            {
                InputState input = session.World.Input;
                text.Append(input.TextThisFrame);
                keys.AddRange(input.Events.Where(e => e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp));
                scroll += input.ScrollDelta;
                // Waits until each key press seen has its release; stopping at the seventh
                // character could leave the last key still down.
                bool keysUp = keys.Count(e => e.Kind == InputEventKind.KeyDown) == keys.Count(e => e.Kind == InputEventKind.KeyUp);
                // "Zeka 42" has 7 characters. Using >= ends the wait on surplus input too, and the
                // exact comparisons below then fail with the real values.
                return text.Length >= 7 && scroll.Y >= 3 && keysUp;
            },
            "typed text and three wheel steps");

        Assert.Equal("Zeka 42", text.ToString());
        Assert.Equal(new Vector2(0, 3), scroll);
        // Exactly one press followed by one release: a lost, doubled or reordered space event
        // fails here.
        Assert.Equal(
            new[] { InputEvent.KeyDown(KeyCode.Space), InputEvent.KeyUp(KeyCode.Space) },
            keys.Where(e => e.Key == KeyCode.Space));
        Assert.False(session.World.Input.IsKeyHeld(KeyCode.Z));
    }

    [WindowFact]
    public void TheWindowedPlayerRunsItsFramesAndAnUnwritableScreenshotFailsTheRun()
    {
        using var temp = new TempFolder();
        // An ordinary file under this name makes "file/shot.png" impossible to create, because its
        // parent is not a folder.
        File.WriteAllText(temp["file"], "x");
        string log = temp["p.log"];
        string[] common = ["--frames", "5", "--width", "200", "--height", "160", "--data-dir", temp["d"], "--log", log];

        Assert.Equal(PlayerApp.ExitOk, PlayerApp.Run([.. common, "--screenshot", temp["ok.png"]], TextWriter.Null, TextWriter.Null));
        PngPixels ok = PngPixels.Load(temp["ok.png"]);
        Assert.Equal((200, 160), (ok.Width, ok.Height));

        Assert.Equal(PlayerApp.ExitFailed, PlayerApp.Run([.. common, "--screenshot", temp["file/shot.png"]], TextWriter.Null, TextWriter.Null));
        Assert.Contains(LogFile.Entries(log), l => l.StartsWith("ERROR Screenshot", StringComparison.Ordinal));
        // Both runs write to the same log, so two entries show that the second run keeps the first
        // one's lines and that the run with the failed screenshot still finished its 5 frames.
        Assert.Equal(2, LogFile.Entries(log).Count(l => l == "INFO Zeka player stopped after 5 frames"));
    }

    /// <summary>
    /// Other window tests start with these options as well, and their pixel positions depend on the
    /// 200 x 160 size.
    /// </summary>
    internal static PlayerOptions WindowOptions(TempFolder temp) => new()
    {
        Width = 200,
        Height = 160,
        DataDir = temp["data"],
    };

    /// <summary>
    /// Steps first and tests afterwards, so at least one frame always runs, and success leaves the
    /// session on the very frame that met the condition. After 120 frames Assert.Fail throws with
    /// the given text and the pointer position, so callers never receive false.
    /// </summary>
    internal static bool StepUntil(PlayerSession session, Func<bool> condition, string what)
    {
        for (int i = 0; i < 120; i++)
        {
            session.Step();
            if (condition())
            {
                return true;
            }
        }

        Assert.Fail($"No {what} within 120 frames; pointer at {session.World.Input.PointerPosition}.");
        return false;
    }

    /// <summary>
    /// Fills a 4 x 4 texture with four 2 x 2 blocks, row 0 being the top: (3, 1) has y &lt; 2 and x
    /// &gt;= 2 and gets topRight.
    /// </summary>
    private static Texture2D Quadrants(Color32 topLeft, Color32 topRight, Color32 bottomLeft, Color32 bottomRight)
    {
        var texture = new Texture2D(4, 4) { Name = "quadrants" };
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                texture.SetPixel(x, y, y < 2 ? (x < 2 ? topLeft : topRight) : (x < 2 ? bottomLeft : bottomRight));
            }
        }

        return texture;
    }

    /// <summary>
    /// Needs all three channels above 128, so white and light grey text counts while pure red,
    /// green, blue or yellow does not. Clipping is done only at the right and bottom edges, so x0
    /// and y0 must not be negative.
    /// </summary>
    private static int CountBright(PngPixels png, int x0, int y0, int width, int height)
    {
        int count = 0;
        for (int y = y0; y < Math.Min(png.Height, y0 + height); y++)
        {
            for (int x = x0; x < Math.Min(png.Width, x0 + width); x++)
            {
                Color32 c = png[x, y];
                if (c.R > 128 && c.G > 128 && c.B > 128)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Draws straight through the backend in y-down pixels. The sample points in the drawing test
    /// are tied to these coordinates, so change both together.
    /// </summary>
    private sealed class DrawingPass : IRenderPass
    {
        private readonly Texture2D m_Texture;

        public DrawingPass(Texture2D texture)
        {
            m_Texture = texture;
        }

        public int Order => 0;

        public void Render(World world, IRenderBackend backend)
        {
            var full = new Rect(0f, 0f, 1f, 1f);
            // With no texture the quad shows the plain tint; the next one uses a white tint, which
            // leaves the texture's own colours unchanged.
            backend.DrawQuad(Corners(10, 10, 50, 50), null, full, EngineColor.Red);
            backend.DrawQuad(Corners(100, 10, 180, 90), m_Texture, full, EngineColor.White);
            backend.DrawText("Hello", new Vector2(10, 110), 32f, EngineColor.White);
        }

        // Bottom-left, top-left, top-right, bottom-right, in y-down pixels.
        private static Vector2[] Corners(float left, float top, float right, float bottom) =>
            [new(left, bottom), new(left, top), new(right, top), new(right, bottom)];
    }
}
