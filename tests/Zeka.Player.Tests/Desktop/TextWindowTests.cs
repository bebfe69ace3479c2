/*
 * Checks text in the real window by its pixels: fallback glyphs for Chinese, rich text colours,
 * and the texts shown during the boot. Most of the work goes through helpers: StartEmpty opens a
 * cleared black window, AddLabel places a label in the fixed box, and Shot renders the world with
 * a chosen backend and loads the picture. The counting helpers then measure lit, coloured or
 * differing pixels. Thresholds are loose because glyph edges are blended, while the checks for
 * zero are strict.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Player.Desktop;
using Zeka.Player.Options;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;
using EngineColor = Zeka.Engine.Rendering.Color;

namespace Zeka.Player.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class TextWindowTests
{
    private const string Chinese = "准备下载资源";

    // The label's box on screen, y down: (10, 40) to (190, 80).
    private const int BoxX = 10;
    private const int BoxY = 40;
    private const int BoxWidth = 180;
    private const int BoxHeight = 40;

    private readonly DisplayFixture m_Display;

    public TextWindowTests(DisplayFixture display)
    {
        m_Display = display;
    }

    [WindowFact]
    public void AChineseLabelDrawsItsGlyphsWhereTheLatinFontAloneDrawsQuestionMarks()
    {
        _ = m_Display;
        using var temp = new TempFolder();
        using PlayerSession session = StartEmpty(temp);
        Text label = AddLabel(session.World, Chinese);
        // A second backend with no fallback font; Shot swaps it into the same world, so the two
        // pictures differ only in the fonts used.
        using var latinOnly = new RaylibRenderBackend(RaylibFontSet.DefaultPath, null);

        PngPixels cjk = Shot(session, session.RenderBackend!, temp["cjk.png"]);
        PngPixels latin = Shot(session, latinOnly, temp["latin.png"]);
        // One question mark for each of the six ideographs, so this picture should match the
        // previous one.
        label.Content = "??????";
        PngPixels marks = Shot(session, latinOnly, temp["marks.png"]);
        // latinOnly is disposed before the session, because using declarations are released in
        // reverse order, so the world must stop pointing at it first.
        session.World.RenderBackend = session.RenderBackend;

        // The Latin font alone draws exactly six question marks.
        Assert.Equal(0, CountDifferent(latin, marks));
        // Six different ideographs were missing over several frames, so repeated drawing does not
        // raise the count.
        Assert.Equal(6, latinOnly.Fonts.MissingGlyphCount);

        // With the fallback every ideograph has ink of its own, and nothing is missing.
        Assert.Equal(0, session.RenderBackend!.Fonts.MissingGlyphCount);
        // 180 / 8 = 22 pixels per character. With the two extra columns on the left, the character
        // at index 2 is searched from x 52 to 75.
        int cell = BoxWidth / 8;
        for (int i = 0; i < Chinese.Length; i++)
        {
            int ink = CountInk(cjk, BoxX + (i * cell) - 2, BoxY, cell + 2, BoxHeight);
            Assert.True(ink > 15, $"ideograph {i} has {ink} lit pixels");
        }

        int differing = CountDifferent(cjk, latin);
        Assert.True(differing > 200, $"only {differing} pixels differ from the question marks");
        Assert.True(CountInk(cjk, BoxX, BoxY, BoxWidth, BoxHeight) > CountInk(latin, BoxX, BoxY, BoxWidth, BoxHeight));
    }

    [WindowFact]
    public void RichTextColoursShowInThePixelsAndAMalformedTagDrawsAsText()
    {
        using var temp = new TempFolder();
        using PlayerSession session = StartEmpty(temp);
        Text label = AddLabel(session.World, "<color=#ff0000>红红</color><color=#00ff00>绿绿</color>");
        PngPixels styled = Shot(session, session.RenderBackend!, temp["styled.png"]);

        (int red, int green, int white) = CountHues(styled, BoxX, BoxY, BoxWidth, BoxHeight);
        Assert.True(red > 30 && green > 30, $"red {red}, green {green}");
        // White is the label's own colour, so any white pixel would mean that a tag was drawn as
        // text or its colour was not applied.
        Assert.Equal(0, white);

        // The red half lies left of the green half.
        int splitX = BoxX + (int)session.RenderBackend!.MeasureText("红红", 24f).X;
        // Two columns on each side of the split are left out, as blended edges may reach across
        // it. The box may run past the window's right edge; CountHues clips it.
        Assert.Equal(0, CountHues(styled, splitX + 2, BoxY, BoxWidth, BoxHeight).Red);
        Assert.Equal(0, CountHues(styled, BoxX, BoxY, splitX - BoxX - 2, BoxHeight).Green);

        // The tag is never closed with ">", so it has to appear as plain white text and must not
        // turn anything red. The whole picture is counted because this text is not bound to the
        // expected box.
        label.Content = "<color=#ff0000红";
        PngPixels malformed = Shot(session, session.RenderBackend, temp["malformed.png"]);
        (red, _, white) = CountHues(malformed, 0, 0, malformed.Width, malformed.Height);
        Assert.Equal(0, red);
        Assert.True(white > 40, $"the tag's own text is drawn: {white} white pixels");
    }

    [WindowFact]
    public void TheBootsTextsAndAChineseLabelOnItDrawWithoutMissingGlyphs()
    {
        using var temp = new TempFolder();
        using PlayerSession session = PlayerSession.Start(new PlayerOptions { Width = 400, Height = 300, DataDir = temp["d"] });
        // Collects the distinct texts visible in any of the 300 frames, so one that shows only for
        // a moment is kept as well.
        var shown = new HashSet<string>();
        for (int i = 0; i < 300; i++)
        {
            session.Step();
            foreach (SceneObject root in session.World.RootObjects)
            {
                shown.UnionWith(Texts(root).Where(t => t.IsActiveAndEnabled && t.Content.Length > 0).Select(t => t.Content));
            }
        }

        // Proves that the boot displayed something readable; without it, the check for missing
        // glyphs could pass on an empty screen.
        Assert.Contains(shown, t => t.Any(char.IsAsciiLetter));
        // These characters need the fallback font, so the label makes sure that it is loaded
        // whatever the boot has shown.
        AddLabel(session.World, "正在检查更新，请稍候");
        session.Step();
        RaylibFontSet fonts = session.RenderBackend!.Fonts;
        Assert.True(fonts.FallbackLoaded);
        Assert.Equal(0, fonts.MissingGlyphCount);
        Assert.True(fonts.GlyphCount > 10, $"texts shown: {string.Join(" / ", shown)}");
    }

    private static List<Text> Texts(SceneObject root)
    {
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts);
        return texts;
    }

    /// <summary>
    /// Returns a session with one frame already run; the caller owns it and must dispose it.
    /// </summary>
    private static PlayerSession StartEmpty(TempFolder temp)
    {
        PlayerSession session = PlayerSession.Start(RaylibBackendTests.WindowOptions(temp));
        WindowUiScene.ClearScene(session.World);

        session.World.ClearColor = EngineColor.Black;
        session.Step();
        return session;
    }

    private static Text AddLabel(World world, string content)
    {
        var canvasRect = new RectTransform();
        _ = new SceneObject("Canvas", world, canvasRect).AddComponent<Canvas>();
        var rect = new RectTransform();
        _ = new SceneObject("Label", world, rect);
        rect.SetParent(canvasRect, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        // With anchors and pivot at zero, the position is the label's lower-left corner in y-up
        // units. In the 160-high window that is 160 - 40 - 40 = 80, so the label covers y 80 to
        // 120, which is rows 40 to 80 from the top.
        rect.AnchoredPosition = new Vector2(BoxX, world.Screen.Height - BoxY - BoxHeight);
        rect.SizeDelta = new Vector2(BoxWidth, BoxHeight);
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 24;
        text.Color = EngineColor.White;
        return text;
    }

    /// <summary>
    /// Runs one frame with the new backend before asking for the capture, which the second Step
    /// then makes. The world keeps this backend afterwards, so a caller that passes a temporary one
    /// has to restore the old one.
    /// </summary>
    private static PngPixels Shot(PlayerSession session, RaylibRenderBackend backend, string path)
    {
        session.World.RenderBackend = backend;
        session.Step();
        backend.CaptureNextFrame(path);
        session.Step();
        Assert.True(backend.LastCaptureSucceeded, "no capture");
        return PngPixels.Load(path);
    }

    private static int CountInk(PngPixels png, int x0, int y0, int width, int height)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(png.Height, y0 + height); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(png.Width, x0 + width); x++)
            {
                Color32 c = png[x, y];
                // The channel sum must pass 300: a grey of 101 counts (303), a grey of 100 does
                // not, and neither does pure red at 255.
                if (c.R + c.G + c.B > 300)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Sorts pixels into three hues that cannot overlap, because red and green need the other
    /// channels below 40 and white needs all three above 120. Dark blended edges and mixtures such
    /// as yellow fall into none of them.
    /// </summary>
    private static (int Red, int Green, int White) CountHues(PngPixels png, int x0, int y0, int width, int height)
    {
        int red = 0;
        int green = 0;
        int white = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(png.Height, y0 + height); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(png.Width, x0 + width); x++)
            {
                Color32 c = png[x, y];
                red += c.R > 120 && c.G < 40 && c.B < 40 ? 1 : 0;
                green += c.G > 120 && c.R < 40 && c.B < 40 ? 1 : 0;
                white += c.R > 120 && c.G > 120 && c.B > 120 ? 1 : 0;
            }
        }

        return (red, green, white);
    }

    /// <summary>
    /// Walks both pictures by the same flat index, so they must have equal dimensions. The channel
    /// differences are summed and must exceed 60: a shift of 20 in each channel is ignored, 21 in
    /// each (63) is counted.
    /// </summary>
    private static int CountDifferent(PngPixels a, PngPixels b)
    {
        int count = 0;
        for (int i = 0; i < a.All.Count; i++)
        {
            Color32 p = a.All[i];
            Color32 q = b.All[i];
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
            {
                count++;
            }
        }

        return count;
    }
}
