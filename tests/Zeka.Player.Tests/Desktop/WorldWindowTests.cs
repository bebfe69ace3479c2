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
        using var temp = new TempFolder();
        string shot = temp["frame.png"];
        using PlayerSession session = PlayerSession.Start(RaylibBackendTests.WindowOptions(temp) with { ScreenshotFile = shot });
        World world = session.World;
        foreach (SceneObject root in world.RootObjects)
        {
            SceneObject.Destroy(root);
        }

        world.ClearColor = EngineColor.Black;
        new SceneObject("camera", world, null).AddComponent<Camera>().OrthographicSize = 0.8f; // 100 pixels per unit
        var white = new Texture2D(2, 2, Enumerable.Repeat((byte)255, 16).ToArray());
        var square = new Sprite(white, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 2f / 0.6f); // 60 pixels wide

        // The lower one comes first in the hierarchy: only its order puts it in front.
        AddSprite(world, "lower", new Vector3(0.2f, 0f, 0f), square, EngineColor.Blue);
        AddSprite(world, "higher", new Vector3(0f, 0.3f, 0f), square, EngineColor.Red);

        for (int i = 0; i < 3; i++)
        {
            session.Step();
        }

        Assert.True(session.WriteScreenshot());
        PngPixels png = PngPixels.Load(shot);
        Assert.True(png.IsNear(110, 65, s_Blue), $"overlap: {png[110, 65]}");
        Assert.True(png.IsNear(75, 35, s_Red), $"higher alone: {png[75, 35]}");
        Assert.True(png.IsNear(140, 100, s_Blue), $"lower alone: {png[140, 100]}");
    }

    private static void AddSprite(World world, string name, Vector3 position, Sprite sprite, EngineColor color)
    {
        var obj = new SceneObject(name, world, null);
        obj.Transform.Position = position;
        SpriteRenderer r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.SortingLayerName = SortingLayer.Normal;
        r.SortingOrder = 4990 - (int)MathF.Ceiling(position.Y * 100f);
    }
}
