/*
 * Tests how the font set fills its glyph atlas on demand, when it reads the fallback font, and
 * what it does when the atlas is full or a font file is unreadable. Each test starts a session
 * before loading fonts, since raylib needs an open window for its textures. The font sets are
 * separate from the session's own, so their glyph counts start at zero and change only through the
 * Measure and Draw calls made here.
 */
using System.Numerics;
using Raylib_cs;
using Zeka.Engine.Platform;
using Zeka.Player.Desktop;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;

namespace Zeka.Player.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class RaylibFontSetTests
{
    private readonly DisplayFixture m_Display;

    public RaylibFontSetTests(DisplayFixture display)
    {
        m_Display = display;
    }

    [WindowFact]
    public void GlyphsAreRasterisedWhenFirstAskedForAndTheFallbackIsReadForTheFirstCjkText()
    {
        _ = m_Display;
        using var temp = new TempFolder();
        using PlayerSession session = PlayerSession.Start(RaylibBackendTests.WindowOptions(temp));
        using RaylibFontSet fonts = RaylibFontSet.Load(RaylibFontSet.DefaultPath, RaylibFontSet.DefaultFallbackPath);
        Assert.Equal((0, false), (fonts.GlyphCount, fonts.FallbackLoaded));

        Vector2 hello = fonts.Measure("Hello", 20f);
        Assert.Equal((4, false), (fonts.GlyphCount, fonts.FallbackLoaded)); // H e l o
        Assert.Equal(20f, hello.Y);
        // Measuring the same text again has to give the same size now that its glyphs are already
        // in place.
        Assert.Equal(hello, fonts.Measure("Hello", 20f));
        fonts.Measure("tab\tand\r", 20f);
        Assert.False(fonts.FallbackLoaded); // control characters need no fallback

        // Ideographs are about one em wide each, from the fallback, and none is missing.
        Vector2 chinese = fonts.Measure("准备下载", 20f);
        Assert.True(fonts.FallbackLoaded);
        // Four ideographs at size 20 may take 64 to 88 pixels, which is 16 to 22 each.
        Assert.InRange(chinese.X, 4 * 16f, 4 * 22f);
        Assert.Equal(0, fonts.MissingGlyphCount);

        // Without a fallback each ideograph is a "?".
        using RaylibFontSet latin = RaylibFontSet.Load(RaylibFontSet.DefaultPath, null);
        Assert.Equal(4 * latin.Measure("?", 20f).X, latin.Measure("准备下载", 20f).X, 3);
        Assert.Equal(4, latin.MissingGlyphCount);
    }

    [WindowFact]
    public void AFullAtlasGrowsToItsLimitThenStartsAgainAndTextsStillDraw()
    {
        using var temp = new TempFolder();
        using var capture = new LogCapture();
        using PlayerSession session = PlayerSession.Start(RaylibBackendTests.WindowOptions(temp));
        using RaylibFontSet fonts = RaylibFontSet.Load(RaylibFontSet.DefaultPath, RaylibFontSet.DefaultFallbackPath, atlasLimit: 512);
        Raylib.BeginDrawing();
        // 200 different ideographs. At size 64 a 512 x 512 atlas holds about 8 x 8 = 64 full-size
        // cells, so they cannot all fit at once.
        string text = new([.. Enumerable.Range(0x4E00, 200).Select(c => (char)c)]);
        for (int i = 0; i < 4; i++)
        {
            // Each slice of 50 is small enough for one atlas, while the four together force it to
            // start again between or during draws.
            fonts.Draw(text.AsSpan(i * 50, 50), new Vector2(0, 0), 64f, Raylib_cs.Color.White);
        }

        Raylib.EndDrawing();
        Assert.Equal((512, 512), (fonts.Atlas.Width, fonts.Atlas.Height));
        Assert.True(fonts.Atlas.Generation > 0);
        Assert.NotEqual(0u, fonts.Atlas.Texture.Id);
        Assert.True(capture.Sink.Count(LogLevel.Info, "Glyph atlas full at 512x512; it starts again.") > 0);
        // Starting again drops earlier glyphs, so fewer than the 200 drawn remain.
        Assert.True(fonts.GlyphCount < 200);
    }

    [WindowFact]
    public void AnUnreadableFontFileIsLoggedOnceAndTextsUseTheBuiltInFont()
    {
        using var temp = new TempFolder();
        string broken = temp["broken.ttf"];
        // A repeating byte pattern, the same on every run, that is not a valid font.
        File.WriteAllBytes(broken, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 7))]);
        using var capture = new LogCapture();
        using PlayerSession session = PlayerSession.Start(RaylibBackendTests.WindowOptions(temp));
        using RaylibFontSet fonts = RaylibFontSet.Load(broken, broken);
        Vector2 builtIn = Raylib.MeasureTextEx(Raylib.GetFontDefault(), "Hello", 20f, 0f);
        Assert.Equal(builtIn, fonts.Measure("Hello", 20f));
        Raylib.BeginDrawing();
        fonts.Draw("Hello 你好", Vector2.Zero, 20f, Raylib_cs.Color.White);
        Raylib.EndDrawing();

        // The same path serves as main and fallback font, and the text drawn needs both, yet the
        // error may be logged only once.
        Assert.Equal(1, capture.Sink.Count(LogLevel.Error, "Font file could not be read: " + broken));
        Assert.Equal(0, fonts.GlyphCount);
    }
}
