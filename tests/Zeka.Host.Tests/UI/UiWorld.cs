using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Host.Tests.UI;

/// <summary>A headless world with a 1000 × 1000 screen-space canvas, an event system and the log captured, stepped at 60 frames a second.</summary>
internal sealed class UiWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public UiWorld()
        : this(new World())
    {
    }

    /// <summary>Lays the UI into a world made elsewhere (one that runs scripts).</summary>
    public UiWorld(World world)
    {
        World = world;
        World.Current = World;
        World.Screen.Width = 1000;
        World.Screen.Height = 1000;
        World.RenderBackend = Backend;
        EngineLog.AddSink(Log);
        Canvas = new SceneObject("Canvas", World, new RectTransform()).AddComponent<Canvas>();
        Events = new SceneObject("EventSystem", World, null).AddComponent<EventSystem>();
    }

    public World World { get; }

    public MemoryLogSink Log { get; } = new();

    public HeadlessRenderBackend Backend { get; } = new();

    public Canvas Canvas { get; }

    public RectTransform Root => (RectTransform)Canvas.Transform;

    public EventSystem Events { get; }

    /// <summary>A child rect placed by its lower-left corner and size, in the parent's lower-left based space.</summary>
    public RectTransform Box(string name, float x, float y, float width, float height, RectTransform? parent = null)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, World, rect);
        rect.SetParent(parent ?? Root, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    /// <summary>Moves the mouse (held or not) and runs one frame.</summary>
    public void Mouse(float x, float y, bool held)
    {
        World.Input.SetPointer(new Vector2(x, y), held);
        Step();
    }

    public void Click(float x, float y)
    {
        Mouse(x, y, true);
        Mouse(x, y, false);
    }

    /// <summary>Sets the fingers on the screen and runs one frame.</summary>
    public void Fingers(params (int Id, float X, float Y)[] fingers)
    {
        World.Input.SetTouches(fingers.Select(f => (f.Id, new Vector2(f.X, f.Y))));
        Step();
    }

    public void Dispose() => EngineLog.RemoveSink(Log);
}
