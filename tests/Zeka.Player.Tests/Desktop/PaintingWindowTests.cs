/*
 * Paints on a board in a real window and checks the strokes, the saved picture and the blending of
 * a half-transparent brush. In the first test the mouse is driven through the X display, the
 * session turns it into pointer input, and a small behaviour hands that to the painting. The
 * second test calls the painting directly and reads its texture back. Saving and reading back
 * finish through callbacks, so the tests step the session until the result is there.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Render;
using Zeka.Player.Desktop;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;

namespace Zeka.Player.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class PaintingWindowTests
{
    private readonly DisplayFixture m_Display;

    public PaintingWindowTests(DisplayFixture display)
    {
        m_Display = display;
    }

    [WindowFact]
    public void AMouseDragPaintsAStrokeThatIsThickerWhereTheDragWasSlow()
    {
        using var temp = new TempFolder();
        string shot = temp["frame.png"];
        using PlayerSession session = PlayerSession.Start(RaylibBackendTests.WindowOptions(temp) with { Width = 320, Height = 240, ScreenshotFile = shot });
        World world = session.World;
        WindowUiScene.ClearScene(world);

        var canvas = new SceneObject("canvas", world, new RectTransform());
        canvas.AddComponent<Canvas>();
        // The board is as large as the window, so a pointer position in the window is also a
        // position on the canvas.
        var rect = new RectTransform { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), SizeDelta = new Vector2(320, 240) };
        var board = new SceneObject("board", world, rect);
        board.Transform.SetParent(canvas.Transform, false);
        Painting painting = board.AddComponent<Painting>();
        painting.raw = board.AddComponent<RawImage>();
        painting.mat = new Material(Shader.Find(ShaderLibrary.PaintingBrush)!);
        painting.brushTypeTexture = new Texture2D(32, 32, Enumerable.Repeat((byte)255, 32 * 32 * 4).ToArray());
        board.AddComponent<StrokeFeeder>().Painting = painting;
        session.Step();
        session.Step();

        // The mouse is moved in desktop coordinates, so the window's position is added to each
        // point.
        Vector2 origin = ((RaylibWindow)session.Window).Position;
        // 71 points from x 20 to 300 in row 60.
        Drag(session, origin, Enumerable.Range(0, 71).Select(i => new Vector2(20 + (i * 4), 60)).ToArray()); // slow: 4 px a move
        // Five points from x 20 to 260 in row 170, far enough down that the two strokes do not
        // touch.
        Drag(session, origin, Enumerable.Range(0, 5).Select(i => new Vector2(20 + (i * 60), 170)).ToArray()); // fast: 60 px a move
        session.Step();

        Assert.True(session.WriteScreenshot());
        PngPixels png = PngPixels.Load(shot);
        // Column 150 lies between two reported points in both drags: 148 and 152 in the slow one,
        // 140 and 200 in the fast one. Red there in the fast stroke shows that the gap between
        // points was filled in.
        int slow = RedRun(png, 150, 10, 115);
        int fast = RedRun(png, 150, 120, 235);
        Assert.True(fast > 0, "the fast part of the stroke shows");
        Assert.True(slow > fast + 4, $"slow part {slow} px thick, fast part {fast} px");
        Assert.True(png.IsNear(5, 5, new Color32(255, 255, 255)), $"canvas: {png[5, 5]}");

        // Saved as a picture, the drawing reads back from the GPU the right way up.
        bool? saved = null;
        painting.SavePicture("avatar", ok => saved = ok);
        RaylibBackendTests.StepUntil(session, () => saved is not null, "the picture saved");
        Assert.True(saved);
        Texture2D picture = CPictureStore.Load("avatar")!;
        Assert.Equal((320, 240), (picture.Width, picture.Height));
        // Equal counts in the same rows show that the picture is upright: upside down, the slow
        // stroke would move from row 60 to about row 179, into the other range.
        Assert.Equal(slow, RedRun(picture, 150, 10, 115));
        Assert.Equal(fast, RedRun(picture, 150, 120, 235));
    }

    [WindowFact]
    public void AHalfTransparentStampOnTheWhiteCanvasBlendsOverItAndLeavesItOpaque()
    {
        using var temp = new TempFolder();
        using PlayerSession session = PlayerSession.Start(RaylibBackendTests.WindowOptions(temp) with { Width = 64, Height = 64 });
        World world = session.World;
        WindowUiScene.ClearScene(world);
        var canvas = new SceneObject("canvas", world, new RectTransform());
        canvas.AddComponent<Canvas>();
        var board = new SceneObject("board", world, new RectTransform { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), SizeDelta = new Vector2(64, 64) });
        board.Transform.SetParent(canvas.Transform, false);
        Painting painting = board.AddComponent<Painting>();
        painting.raw = board.AddComponent<RawImage>();
        // A white brush with an alpha of 128, about half.
        byte[] half = new byte[16 * 16 * 4];
        for (int i = 0; i < half.Length; i += 4)
        {
            (half[i], half[i + 1], half[i + 2], half[i + 3]) = ((byte)255, (byte)255, (byte)255, (byte)128);
        }

        painting.brushTypeTexture = new Texture2D(16, 16, half);
        session.Step();
        // One stamp in the middle of the 64 × 64 board, where it makes no difference which way y
        // counts.
        painting.OnMouseMove(new Vector3(32, 32, 0));
        Texture2D? picture = null;
        world.Immediate.ReadPixels(painting.TexRender!, copy => picture = copy);
        RaylibBackendTests.StepUntil(session, () => picture is not null, "the read-back");

        // Red at half over opaque white: pink, and the canvas stays opaque where the stamp fell.
        Color32 stamped = picture!.GetPixel(32, 32);
        // Half red over white leaves green at about 255 × (1 - 128 / 255) = 127, and the range
        // allows some 17 either way.
        Assert.InRange(stamped.G, 110, 145);
        // Blending alpha in the same way as colour would leave about 191 here, a canvas the window
        // shows through.
        Assert.Equal((255, 255), (stamped.R, stamped.A));
        Assert.All(picture.GetPixels(), c => Assert.Equal(255, c.A));
    }

    /// <summary>
    /// Uses the same limits as the screenshot version below, so that the two counts can be
    /// compared.
    /// </summary>
    private static int RedRun(Texture2D picture, int x, int y0, int y1) =>
        Enumerable.Range(y0, y1 - y0).Count(y => picture.GetPixel(x, y) is { R: > 200, G: < 100, B: < 100 });

    /// <summary>
    /// Moves the mouse one point at a time and steps until the session reports exactly that
    /// position, so no two moves merge into one and the distance between points stays as the test
    /// chose it. Points have y down and the engine has y up: in a window 240 high, row 60 is
    /// reported as 180.
    /// </summary>
    private void Drag(PlayerSession session, Vector2 origin, Vector2[] points)
    {
        float height = session.World.Screen.Height;
        XInput.MoveTo(m_Display.Display, origin + points[0]);
        RaylibBackendTests.StepUntil(session, () => session.World.Input.PointerPosition == new Vector2(points[0].X, height - points[0].Y), "pointer at the start");
        // Pressed after the pointer has arrived, or the stroke would begin wherever the mouse was
        // before.
        XInput.ButtonDown(m_Display.Display);
        RaylibBackendTests.StepUntil(session, () => session.World.Input.PointerHeld, "press");
        foreach (Vector2 p in points.Skip(1))
        {
            XInput.MoveTo(m_Display.Display, origin + p);
            RaylibBackendTests.StepUntil(session, () => session.World.Input.PointerPosition == new Vector2(p.X, height - p.Y), $"pointer at {p}");
        }

        XInput.ButtonUp(m_Display.Display);
        // Waits for the lift to be seen, so that the next drag starts a stroke of its own.
        RaylibBackendTests.StepUntil(session, () => !session.World.Input.PointerHeld, "release");
    }

    // Red pixels in one column between two rows (y down).
    private static int RedRun(PngPixels png, int x, int y0, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            Color32 c = png[x, y];
            // Strict enough that a half-blended edge pixel, with green near 127, is not counted.
            if (c.R > 200 && c.G < 100 && c.B < 100)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>What the screen's script does: feeds the pointer while it is held, ends the stroke when it lifts.</summary>
    private sealed class StrokeFeeder : Behaviour
    {
        /// <summary>
        /// The position last fed to the painting, or null while no stroke is running.
        /// </summary>
        private Vector2? m_Last;

        public Painting? Painting { get; set; }

        protected override void Update()
        {
            var input = World.Input;
            // A pointer held still feeds nothing more. After a press the last position is null, so
            // the first point goes through.
            if (input.PointerHeld && input.PointerPosition != m_Last)
            {
                m_Last = input.PointerPosition;
                Painting!.OnMouseMove(new Vector3(input.PointerPosition, 0f));
            }
            else if (!input.PointerHeld && m_Last is not null)
            {
                // Cleared so that the stroke ends once and not on each frame with the button up.
                m_Last = null;
                Painting!.OnMouseUp();
            }
        }
    }
}
