/*
 * Builds two bundles, one with a picture and one with a template that names it, and checks the
 * picture's colours in a screenshot of the window. The picture's bundle opens in the background
 * while the session steps; the template's bundle opens at once. The template is then instantiated
 * under a canvas, and a few frames are drawn before the screenshot is read back.
 */
using Zeka.Deploy.Packaging;
using Zeka.Engine.Assets;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;
using EngineColor = Zeka.Engine.Rendering.Color;

namespace Zeka.Player.Tests.Desktop;

/// <summary>An image from a packed bundle, opened in the background, shows its pixels where its template puts it.</summary>
[Collection(WindowCollection.Name)]
public sealed class BundleImageWindowTests
{
    private static readonly Color32 s_Red = new(255, 0, 0);
    private static readonly Color32 s_Blue = new(0, 0, 255);

    [WindowFact]
    public void ATemplateOfABundleDrawsItsSpriteInTheWindow()
    {
        using var temp = new TempFolder();
        using var source = new BundleSourceFolder();
        var rgba = new byte[4 * 4 * 4];
        for (int i = 0; i < 16; i++)
        {
            // Top two rows red, bottom two blue.
            rgba[(i * 4) + (i < 8 ? 0 : 2)] = 255;
            rgba[(i * 4) + 3] = 255;
        }

        // The template names its sprite as "art:quad", a bundle and an asset, so the reference
        // crosses from one bundle to the other.
        source.Add("art", "quad.png", PngImage.Encode(4, 4, rgba))
            .Add("screens", "panel.prefab.json", """
                { "name": "Panel", "transform": { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1] },
                  "components": [ { "type": "Image", "sprite": { "asset": "art:quad" } } ] }
                """);
        Dictionary<string, string> paths = BundleSourceFolder.WriteAll(BundleBuilder.Build(source.GameFolder), temp["bundles"]);
        string shot = temp["frame.png"];
        using PlayerSession session = PlayerSession.Start(RaylibBackendTests.WindowOptions(temp) with { ScreenshotFile = shot });
        World world = session.World;
        WindowUiScene.ClearScene(world);

        world.ClearColor = EngineColor.Black;
        // Lets the template's "art:quad" be looked up among the world's loaded bundles.
        world.AssetResolver = new LoadedBundleResolver(world.Bundles);
        Canvas canvas = new SceneObject("Canvas", world, new RectTransform()).AddComponent<Canvas>();
        AssetBundleOpenRequest art = AssetBundle.LoadFromFileAsync(paths["art"]);
        // The picture's bundle must be open before the template is instantiated, because its
        // sprite is found there.
        Assert.True(RaylibBackendTests.StepUntil(session, () => art.IsDone, "the background open"));
        Assert.NotNull(art.AssetBundle);
        AssetBundle screens = AssetBundle.LoadFromFile(paths["screens"])!;

        screens.LoadAsset<SceneTemplate>("panel")!.Instantiate(canvas.Transform);
        for (int i = 0; i < 3; i++)
        {
            session.Step();
        }

        Assert.True(session.WriteScreenshot());
        PngPixels png = PngPixels.Load(shot);
        // The panel stretches over the whole canvas, so each of the picture's four rows is 40 px
        // high in the 160 px window: y 30 falls in the first row and y 130 in the last, both well
        // away from the colour change at 80.
        Assert.True(png.IsNear(100, 30, s_Red), $"top: {png[100, 30]}");
        Assert.True(png.IsNear(100, 130, s_Blue), $"bottom: {png[100, 130]}");
    }
}
