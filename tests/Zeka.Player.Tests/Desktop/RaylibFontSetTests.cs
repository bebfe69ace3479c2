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
    public void ASizeIsRasterisedWhenFirstUsedAndGetsMipmapsOnlyWhenDrawnSmaller()
    {
        _ = m_Display;
        using var temp = new TempFolder();
        using PlayerSession session = PlayerSession.Start(RaylibBackendTests.WindowOptions(temp));
        using RaylibFontSet fonts = RaylibFontSet.Load(RaylibFontSet.DefaultPath);
        Assert.Equal(0, fonts.LoadedSizeCount);

        // Measured at 20 and drawn at 32: the 32 atlas, sampled at its own size only.
        Assert.Equal(32, fonts.Pick(20f).BaseSize);
        Assert.Equal(32, fonts.PickForDrawing(32f).BaseSize);
        Assert.Equal((1, 0), (fonts.LoadedSizeCount, fonts.MipmappedSizeCount));

        // Drawn at 20 from 32 it is minified: now the mipmaps exist, and the texture still draws.
        Assert.True(fonts.PickForDrawing(20f).Texture.Mipmaps > 1);
        Assert.Equal(128, fonts.PickForDrawing(300f).BaseSize);
        Assert.Equal((2, 1), (fonts.LoadedSizeCount, fonts.MipmappedSizeCount));
    }

    [WindowFact]
    public void AnUnreadableFontFileIsLoggedOnceAndTextsUseTheBuiltInFont()
    {
        using var temp = new TempFolder();
        string broken = temp["broken.ttf"];
        File.WriteAllBytes(broken, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 7))]);
        using var capture = new LogCapture();
        MemoryLogSink sink = capture.Sink;
        using PlayerSession session = PlayerSession.Start(RaylibBackendTests.WindowOptions(temp));
        using RaylibFontSet fonts = RaylibFontSet.Load(broken);
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (float size in new[] { 12f, 20f, 40f, 100f })
        {
            Assert.Equal(builtIn, fonts.PickForDrawing(size).Texture.Id);
            Assert.Equal(builtIn, fonts.Pick(size).Texture.Id);
        }

        Assert.Equal(1, sink.Count(LogLevel.Error, "Font file could not be read: " + broken));
        Assert.Equal(0, fonts.LoadedSizeCount);
    }
}
