using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Engine.UI.EventSystems;
using Zeka.Player.Desktop;
using Zeka.Player.Tests.Desktop;
using Zeka.Player.Startup;
using EngineColor = Zeka.Engine.Rendering.Color;

namespace Zeka.Player.Tests.Support;

/// <summary>A window session emptied of the boot scene, with one canvas and event system, for tests that build their own UI.</summary>
internal static class WindowUiScene
{
    public static PlayerSession Start(TempFolder temp, int size, string? screenshot, out RectTransform root)
    {
        PlayerSession session = PlayerSession.Start(RaylibBackendTests.WindowOptions(temp) with { Width = size, Height = size, ScreenshotFile = screenshot });
        ClearScene(session.World);

        session.Step();
        session.World.ClearColor = EngineColor.Black;
        root = new RectTransform();
        _ = new SceneObject("Canvas", session.World, root).AddComponent<Canvas>();
        _ = new SceneObject("EventSystem", session.World, null).AddComponent<EventSystem>();
        return session;
    }

    /// <summary>Destroys the boot scene's objects, so that only what the test builds is drawn.</summary>
    public static void ClearScene(World world)
    {
        foreach (SceneObject obj in world.RootObjects)
        {
            SceneObject.Destroy(obj);
        }
    }

    /// <summary>A rectangle with its lower-left corner at (x, y) of its parent (y up).</summary>
    public static RectTransform Box(World world, string name, RectTransform parent, float x, float y, float width, float height)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, world, rect);
        rect.SetParent(parent, false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>
    /// A dark 200 × 200 masked view at (100, 100) of <paramref name="root"/> (y up) over a content of
    /// <paramref name="rows"/> rows 90 high, 100 apart from its top, coloured by <paramref name="rowColor"/>.
    /// </summary>
    public static (RectTransform View, RectTransform Content) MaskedRows(World world, RectTransform root, int rows, Func<int, EngineColor> rowColor)
    {
        RectTransform view = Box(world, "view", root, 100, 100, 200, 200);
        view.SceneObject.AddComponent<Image>().Color = new EngineColor(0.2f, 0.2f, 0.2f, 1f);
        view.SceneObject.AddComponent<RectMask>();
        var content = new RectTransform();
        _ = new SceneObject("content", world, content);
        content.SetParent(view, false);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(200, rows * 100);
        for (int i = 0; i < rows; i++)
        {
            Box(world, $"row{i}", content, 0, (rows * 100) - 90 - (i * 100), 200, 90).SceneObject.AddComponent<Image>().Color = rowColor(i);
        }

        return (view, content);
    }
}
