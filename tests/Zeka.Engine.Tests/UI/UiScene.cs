using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Engine.Tests.UI;

/// <summary>A world with a screen-space canvas, an event system and a headless backend, driven frame by frame.</summary>
internal sealed class UiScene
{
    public const float Frame = 1f / 60f;

    public UiScene(int screenWidth = 1080, int screenHeight = 1920)
    {
        World = new World();
        World.Current = World;
        World.Screen.Width = screenWidth;
        World.Screen.Height = screenHeight;
        Backend = new HeadlessRenderBackend();
        World.RenderBackend = Backend;
        Canvas = new SceneObject("Canvas", World, new RectTransform()).AddComponent<Canvas>();
        Events = new SceneObject("EventSystem", World, null).AddComponent<EventSystem>();
    }

    public World World { get; }

    public HeadlessRenderBackend Backend { get; }

    public Canvas Canvas { get; }

    public RectTransform Root => (RectTransform)Canvas.Transform;

    public EventSystem Events { get; }

    /// <summary>A child rect placed by its lower-left corner and size in its parent's lower-left based space.</summary>
    public RectTransform Box(string name, float x, float y, float width, float height, RectTransform? parent = null)
    {
        RectTransform rect = Child(name, parent ?? Root);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    public RectTransform Child(string name, RectTransform parent)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, World, rect);
        rect.SetParent(parent, false);
        return rect;
    }

    public T Add<T>(RectTransform rect)
        where T : Component, new() => rect.SceneObject.AddComponent<T>();

    public void Step() => World.Step(Frame);

    /// <summary>Moves the mouse (held or not) and runs one frame.</summary>
    public void Mouse(float x, float y, bool held)
    {
        World.Input.SetPointer(new Vector2(x, y), held);
        Step();
    }

    /// <summary>Presses and releases the mouse at one point over two frames.</summary>
    public void Click(float x, float y)
    {
        Mouse(x, y, true);
        Mouse(x, y, false);
    }
}
