/*
 * Draws small scenes in a real window and checks single pixels of the resulting picture. Each test
 * starts a session through StartDarkScene, adds its objects to the session's world and gets the
 * picture from ThirdFrame, which steps the session before saving. StartDarkScene and ThirdFrame
 * have to name the same file in the test's temporary folder. World positions have y up and their
 * origin at pixel (100, 80); one unit is 100 pixels, and pixel rows count downwards.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;
using EngineColor = Zeka.Engine.Rendering.Color;

namespace Zeka.Player.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class WorldWindowTests
{
    private static readonly Color32 s_Red = new(255, 0, 0);
    private static readonly Color32 s_Blue = new(0, 0, 255);

    [WindowFact]
    public void ASpriteLowerOnTheScreenDrawsInFrontWhenItsOrderComesFromItsHeight()
    {
        // Declared before the session so that it is disposed after it: using variables go in
        // reverse order, and the screenshot lives in this folder.
        using var temp = new TempFolder();
        using PlayerSession session = StartDarkScene(temp);
        World world = session.World;
        // Two by two pixels at four bytes each make the 16 bytes; all are 255, so the tint alone
        // decides the colour.
        var white = new Texture2D(2, 2, Enumerable.Repeat((byte)255, 16).ToArray());
        var square = new Sprite(white, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 2f / 0.6f); // 60 pixels wide

        // The lower one comes first in the hierarchy: only its order puts it in front.
        AddSprite(world, "lower", new Vector3(0.2f, 0f, 0f), square, EngineColor.Blue);
        AddSprite(world, "higher", new Vector3(0f, 0.3f, 0f), square, EngineColor.Red);

        PngPixels png = ThirdFrame(session, temp);
        // The lower square covers x 90..150 and y 50..110, the higher one x 70..130 and y 20..80,
        // so (110, 65) lies in both and the other two points in one each.
        Assert.True(png.IsNear(110, 65, s_Blue), $"overlap: {png[110, 65]}");
        Assert.True(png.IsNear(75, 35, s_Red), $"higher alone: {png[75, 35]}");
        Assert.True(png.IsNear(140, 100, s_Blue), $"lower alone: {png[140, 100]}");
    }

    [WindowFact]
    public void ASkeletonShowsItsPosedSpritesTheRightWayUp()
    {
        using var temp = new TempFolder();
        using PlayerSession session = StartDarkScene(temp);
        World world = session.World;

        // A texture red on its top half, blue below; the slot's quad is 0.6 units square, 0.2 right of the bone.
        var texture = new Texture2D(2, 2);
        texture.SetPixel(0, 0, s_Red);
        texture.SetPixel(1, 0, s_Red);
        texture.SetPixel(0, 1, s_Blue);
        texture.SetPixel(1, 1, s_Blue);
        var sprite = new Sprite(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f)) { Name = "box" };
        const string json = """
            { "bones": [ { "name": "root" } ],
              "slots": [ { "name": "body", "bone": "root", "show": "box", "sprites": { "box": { "sprite": "box", "offset": [0.2, 0], "size": [0.6, 0.6] } } } ] }
            """;
        var hero = new SceneObject("hero", world, null);
        hero.AddComponent<Zeka.Engine.Skeleton.AnimatedSkeleton>().Data = Zeka.Engine.Skeleton.SkeletonData.FromJson(json, "hero", _ => sprite);

        PngPixels png = ThirdFrame(session, temp);

        // The quad spans x 90..150 and y 50..110 (y down) around (120, 80).
        Assert.True(png.IsNear(120, 60, s_Red), $"top half: {png[120, 60]}");
        Assert.True(png.IsNear(120, 100, s_Blue), $"bottom half: {png[120, 100]}");
        // Without the slot's offset the quad would span x 70..130 and cover this point.
        Assert.True(png.IsNear(80, 80, new Color32(0, 0, 0)), $"left of it: {png[80, 80]}");
    }

    [WindowFact]
    public void EverySlotOfASkeletonWithATextureEachDrawsItsWholeQuad()
    {
        using var temp = new TempFolder();
        using PlayerSession session = StartDarkScene(temp);
        World world = session.World;

        // Three 0.4-unit squares in a row, each its own white texture: one submesh each.
        var sprites = new Dictionary<string, Sprite>();
        foreach (string name in new[] { "a", "b", "c" })
        {
            sprites[name] = new Sprite(new Texture2D(2, 2, Enumerable.Repeat((byte)255, 16).ToArray()), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f)) { Name = name };
        }

        const string json = """
            { "bones": [ { "name": "root" } ],
              "slots": [
                { "name": "a", "bone": "root", "show": "q", "sprites": { "q": { "sprite": "a", "offset": [-0.5, 0], "size": [0.4, 0.4] } } },
                { "name": "b", "bone": "root", "show": "q", "sprites": { "q": { "sprite": "b", "offset": [0, 0], "size": [0.4, 0.4] } } },
                { "name": "c", "bone": "root", "show": "q", "sprites": { "q": { "sprite": "c", "offset": [0.5, 0], "size": [0.4, 0.4] } } } ] }
            """;
        var hero = new SceneObject("hero", world, null);
        hero.AddComponent<Zeka.Engine.Skeleton.AnimatedSkeleton>().Data = Zeka.Engine.Skeleton.SkeletonData.FromJson(json, "hero", n => sprites[n]);
        PngPixels png = ThirdFrame(session, temp);
        var white = new Color32(255, 255, 255);

        // Each square spans 40 pixels around x 50, 100 and 150, y 80: both of its triangles are drawn.
        foreach (int x in new[] { 50, 100, 150 })
        {
            // The diagonal between a quad's triangles runs through two opposite corners, so
            // testing all four puts a point well inside each triangle, whichever way the quad is
            // split.
            Assert.True(png.IsNear(x - 15, 65, white) && png.IsNear(x + 15, 95, white) && png.IsNear(x + 15, 65, white) && png.IsNear(x - 15, 95, white),
                $"square at {x}: {png[x - 15, 65]} {png[x + 15, 95]} {png[x + 15, 65]} {png[x - 15, 95]}");
        }
    }

    // A window with the boot scene cleared, a black background and a camera of 100 pixels per unit.
    private static PlayerSession StartDarkScene(TempFolder temp)
    {
        PlayerSession session = PlayerSession.Start(RaylibBackendTests.WindowOptions(temp) with { ScreenshotFile = temp["frame.png"] });
        try
        {
            WindowUiScene.ClearScene(session.World);
            session.World.ClearColor = EngineColor.Black;
            // This is half the view's height: 0.8 gives 1.6 units, or 160 pixels at 100 pixels per
            // unit.
            new SceneObject("camera", session.World, null).AddComponent<Camera>().OrthographicSize = 0.8f;
            return session;
        }
        catch
        {
            // The caller's using takes hold only once the session is returned, so a failure during
            // setup has to dispose it here.
            session.Dispose();
            throw;
        }
    }

    private static PngPixels ThirdFrame(PlayerSession session, TempFolder temp)
    {
        for (int i = 0; i < 3; i++)
        {
            session.Step();
        }

        // WriteScreenshot takes no path: it relies on the ScreenshotFile set at the start, which
        // is the file loaded next.
        Assert.True(session.WriteScreenshot());
        return PngPixels.Load(temp["frame.png"]);
    }

    private static void AddSprite(World world, string name, Vector3 position, Sprite sprite, EngineColor color)
    {
        var obj = new SceneObject(name, world, null);
        obj.Transform.Position = position;
        SpriteRenderer r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.SortingLayerName = SortingLayer.Normal;
        // A smaller y gives a larger order, which draws in front: y 0 gives 4990 and y 0.5 gives
        // 4940. Ceiling rounds parts of a hundredth up, so 0.251 counts as 26.
        r.SortingOrder = 4990 - (int)MathF.Ceiling(position.Y * 100f);
    }
}
