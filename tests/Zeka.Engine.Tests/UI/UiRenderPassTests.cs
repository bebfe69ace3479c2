/*
 * Checks the draw commands that a UI canvas sends to the headless backend. Each test places
 * components with UiScene.Box, runs a frame with Step, and then reads the recorded quads and
 * texts. Layout coordinates start at the lower left with y upwards, while the commands use a
 * top-left origin with y downwards, so expected positions are flipped against the screen height of
 * 1000.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

public sealed class UiRenderPassTests
{
    [Fact]
    public void CanvasesAreDrawnAsFlippedQuadsAndAlignedTextInHierarchyOrder()
    {
        var scene = new UiScene(1000, 1000);
        var texture = new Texture2D(64, 32) { Name = "atlas" };

        Image image = scene.Add<Image>(scene.Box("image", 100, 100, 200, 100));
        // The sprite takes the right half of a 64 by 32 texture, so its expected UV rect is x
        // 32/64 = 0.5, width 0.5 and full height.
        image.Sprite = new Sprite(texture, new Rect(32, 0, 32, 32), new Vector2(0.5f, 0.5f));
        image.Color = Color.Red;

        RawImage raw = scene.Add<RawImage>(scene.Box("raw", 0, 0, 50, 50));
        raw.Texture = texture;
        raw.UvRect = new Rect(0f, 0.5f, 1f, 0.5f);

        RectTransform faded = scene.Box("faded", 600, 600, 100, 100);
        scene.Add<CanvasGroup>(faded).Alpha = 0.5f;
        Image fadedChild = scene.Add<Image>(scene.Box("fadedChild", 0, 0, 10, 10, faded));
        fadedChild.Color = new Color(1f, 1f, 1f, 0.8f);

        // An inactive object and a disabled component must add no quad, which is why only three
        // are expected below.
        scene.Add<Image>(scene.Box("hidden", 0, 0, 10, 10)).SceneObject.SetActive(false);
        scene.Add<Image>(scene.Box("disabled", 0, 0, 10, 10)).Enabled = false;

        Text text = scene.Add<Text>(scene.Box("text", 500, 500, 200, 100));
        text.Content = "Hello world again more";
        text.FontSize = 20;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.Blue;

        scene.Step();

        QuadCommand[] quads = scene.Backend.Quads.ToArray();
        Assert.Equal(3, quads.Length);
        // The rect spans y 100 to 200 from the bottom, so its edges lie at 900 and 800. Corners
        // run lower left, upper left, upper right, lower right.
        Assert.Equal(new[] { new Vector2(100, 900), new Vector2(100, 800), new Vector2(300, 800), new Vector2(300, 900) }, quads[0].Corners);
        Assert.Same(texture, quads[0].Texture);
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 1f), quads[0].Uv);
        Assert.Equal(Color.Red, quads[0].Color);

        Assert.Equal(new Rect(0f, 950f, 50f, 50f), quads[1].Bounds);
        Assert.Equal(new Rect(0f, 0.5f, 1f, 0.5f), quads[1].Uv);

        // The child's top edge is at 600 + 10 = 610, which becomes 1000 - 610 = 390. Its alpha is
        // the group's 0.5 times its own 0.8, so 0.4.
        Assert.Equal(new Rect(600f, 390f, 10f, 10f), quads[2].Bounds);
        Assert.Null(quads[2].Texture);
        Assert.Equal(0.4f, quads[2].Color.A, 4);

        // Two lines, ten pixels per character, centred as a block around the rect's centre (600, 450 on screen).
        TextCommand[] texts = scene.Backend.Texts.ToArray();
        Assert.Equal(new[] { "Hello world again", "more" }, texts.Select(t => t.Text));
        // The full text would need 220 pixels in a 200 pixel rect, so it wraps. The first line has
        // 17 characters, 170 pixels, and starts at 600 - 85 = 515; "more" starts at 600 - 20 =
        // 580. Two 20 pixel lines centred on 450 begin at 430.
        Assert.Equal(new Vector2(515, 430), texts[0].TopLeft);
        Assert.Equal(new Vector2(580, 450), texts[1].TopLeft);
        Assert.All(texts, t => Assert.Equal(20f, t.FontSize));
        Assert.All(texts, t => Assert.Equal(Color.Blue, t.Color));

        // The canvas comes after everything else in the hierarchy order: images are drawn first, the text last.
        Assert.IsType<TextCommand>(scene.Backend.Commands[^1]);
    }

    [Fact]
    public void AScaledCanvasScalesQuadsAndTextAndADisabledCanvasDrawsNothing()
    {
        var scene = new UiScene(1000, 1000);
        CanvasScaler scaler = scene.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 2f;
        scene.Add<Image>(scene.Box("image", 10, 10, 50, 25));
        Text text = scene.Add<Text>(scene.Box("text", 0, 400, 100, 50));
        text.Content = "Hi";
        text.FontSize = 10;

        scene.Step();

        // Factor 2 turns the rect into (20, 20) with size 100 by 50. Its top is at 70, so the
        // flipped y is 1000 - 70 = 930.
        Assert.Equal(new Rect(20f, 930f, 100f, 50f), scene.Backend.Quads.Single().Bounds);
        TextCommand line = scene.Backend.Texts.Single();
        Assert.Equal(20f, line.FontSize);
        Assert.Equal(new Vector2(0, 100), line.TopLeft); // top of the rect at 450 canvas units = 900 pixels up

        scene.Canvas.Enabled = false;
        scene.Step();
        // The backend still counts a second frame, but the first frame's commands are gone and the
        // disabled canvas adds none.
        Assert.Empty(scene.Backend.Commands);
        Assert.Equal(2, scene.Backend.FramesDrawn);
    }
}
