/*
 * Runs particle effects in a real window and counts their pixels inside and outside the region
 * that should hold them. One test clips through the mask of a scrolling list, the other through
 * the particle shader's own clip area. Both use particles that fly well past the region, then step
 * 60 frames and scan the whole screenshot. Particles are told from the background by colour:
 * strong green with hardly any red.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Engine.UI.EventSystems;
using Zeka.Host.UI;
using Zeka.Player.Desktop;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;
using EngineColor = Zeka.Engine.Rendering.Color;

namespace Zeka.Player.Tests.Desktop;

/// <summary>UI particle effects in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ParticleWindowTests
{
    private const int Size = 400;

    private readonly DisplayFixture m_Display;

    public ParticleWindowTests(DisplayFixture display)
    {
        m_Display = display;
    }

    [WindowFact]
    public void AnEffectWithATextureSheetPlaysInsideAScrollingListAndIsClippedByItsMask()
    {
        using var temp = new TempFolder();
        string shot = temp["fx.png"];
        using PlayerSession session = WindowUiScene.Start(temp, Size, shot, out RectTransform root);

        // A 200 × 200 masked view at (100, 100) (y up) over a 1000-high grey list, an effect on its second row.
        (RectTransform view, RectTransform content) = WindowUiScene.MaskedRows(session.World, root, 10, _ => new EngineColor(0.4f, 0.4f, 0.4f, 1f));

        RectTransform fxRect = WindowUiScene.Box(session.World, "fx", content, 100, 800, 10, 10);
        fxRect.Pivot = new Vector2(0.5f, 0.5f);
        ParticleSystem system = fxRect.SceneObject.AddComponent<ParticleSystem>();
        system.EmissionRate = 200f;
        // At this speed a particle covers 375 units in its 1.5 s, more than the view's 200, so
        // many would show outside if the mask failed.
        system.StartSpeed = 250f;
        system.StartSize = 40f;
        system.StartLifetime = 1.5f;
        system.ShapeAngle = 180f;
        system.TextureSheetAnimation.Enabled = true;
        system.TextureSheetAnimation.TilesX = 2;
        system.TextureSheetAnimation.TilesY = 2;
        CUIParticleSystem fx = fxRect.SceneObject.AddComponent<CUIParticleSystem>();
        fx.particleTexture = new Texture2D(4, 4, SheetPixels());
        fx.SetAllDirty();

        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        session.Step();
        Vector2 origin = ((RaylibWindow)session.Window).Position;
        // The middle of the window, where the view is; the desktop counts y down and the engine
        // counts it up.
        XInput.MoveTo(m_Display.Display, origin + new Vector2(200, Size - 200));
        // The wheel turns after the pointer has arrived, so that its steps go to this list.
        RaylibBackendTests.StepUntil(session, () => session.World.Input.PointerPosition == new Vector2(200, 200), "pointer in the view");
        XInput.WheelDown(m_Display.Display, 2);
        // Shows that the list has moved, so the clipping is tested on scrolled content.
        RaylibBackendTests.StepUntil(session, () => content.AnchoredPosition.Y == 2 * scroll.ScrollSensitivity, "two wheel steps");
        for (int i = 0; i < 60; i++)
        {
            session.Step();
        }

        // At 200 a second this takes just over half a second of emission; the lifetime holds the
        // number to about 300.
        Assert.True(system.ParticleCount > 100, $"{system.ParticleCount} particles");
        Assert.True(session.WriteScreenshot());
        PngPixels png = PngPixels.Load(shot);
        int inside = 0;
        int outside = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                Color32 c = png[x, y];
                // The grey rows are about 102 in each channel, so they fail on green and on red.
                // Blue is left out because it differs from tile to tile.
                bool particle = c.G > 150 && c.R < 60;
                // The view spans 100 to 300 in a window 400 high, so its rows are the same whether
                // y counts up or down.
                bool inView = x >= 100 && x < 300 && y >= 100 && y < 300;
                if (particle && inView)
                {
                    inside++;
                }
                else if (particle)
                {
                    outside++;
                }
            }
        }

        // An eighth of the view's 40000 pixels; without this check, an effect that drew nothing
        // would pass the next one.
        Assert.True(inside > 5_000, $"particle pixels in the view: {inside}");
        Assert.Equal(0, outside);
    }

    [WindowFact]
    public void AParticleClipKeepsAnEffectInsideTheMaskRectangleThroughItsShader()
    {
        using var temp = new TempFolder();
        string shot = temp["clip.png"];
        using PlayerSession session = PlayerSession.Start(RaylibBackendTests.WindowOptions(temp) with { Width = Size, Height = Size, ScreenshotFile = shot });
        WindowUiScene.ClearScene(session.World);

        session.Step();
        session.World.ClearColor = EngineColor.Black;
        var root = new RectTransform();
        _ = new SceneObject("staticCanvas", session.World, root).AddComponent<Canvas>();

        // A 100 × 60 mask centred at (200, 280), y up: on screen x 150..250, y 90..150. It has no rect mask.
        RectTransform mask = WindowUiScene.Box(session.World, "mask", root, 200, 280, 100, 60);
        // With the pivot in the middle, the position given to the box is its centre.
        mask.Pivot = new Vector2(0.5f, 0.5f);
        RectTransform fxRect = WindowUiScene.Box(session.World, "fx", mask, 0, 0, 10, 10);
        ParticleSystem system = fxRect.SceneObject.AddComponent<ParticleSystem>();
        system.EmissionRate = 200f;
        // Particles can travel 300 units, while the mask's edges are 50 and 30 from its centre.
        system.StartSpeed = 200f;
        system.StartSize = 30f;
        system.StartLifetime = 1.5f;
        system.ShapeAngle = 180f;
        CUIParticleSystem fx = fxRect.SceneObject.AddComponent<CUIParticleSystem>();
        fx.particleTexture = new Texture2D(4, 4, SheetPixels());
        fx.SetAllDirty();
        // The effect already stands under the mask when the clip is set from the mask's rectangle.
        mask.SceneObject.AddComponent<Zeka.Host.Render.CParticleClip>().SetParticleClip(mask);
        for (int i = 0; i < 60; i++)
        {
            session.Step();
        }

        Assert.True(session.WriteScreenshot());
        PngPixels png = PngPixels.Load(shot);
        int inside = 0;
        int outside = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                Color32 c = png[x, y];
                if (!(c.G > 150 && c.R < 60))
                {
                    continue;
                }

                // The mask's bounds widened by one pixel on each side, so rounding at an edge does
                // not count as a leak.
                if (x >= 149 && x <= 251 && y >= 89 && y <= 151)
                {
                    inside++;
                }
                else
                {
                    outside++;
                }
            }
        }

        // The area is 100 × 60, or 6000 pixels, so about two thirds of it must be covered.
        Assert.True(inside > 4_000, $"particle pixels in the area: {inside}");
        Assert.Equal(0, outside);
    }

    // Four green 2 × 2 tiles, told apart by their blue.
    private static byte[] SheetPixels()
    {
        var pixels = new byte[4 * 4 * 4];
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                // Four bytes a pixel, row by row; red is never set and stays 0, which the tests'
                // colour check relies on.
                int i = ((y * 4) + x) * 4;
                pixels[i + 1] = 255;
                // The tile's number times 60, so the tiles have blue 0, 60, 120 and 180: x 3, y 2
                // is in tile 1 + 2 = 3 and gets 180.
                pixels[i + 2] = (byte)(((x / 2) + (2 * (y / 2))) * 60);
                pixels[i + 3] = 255;
            }
        }

        return pixels;
    }
}
