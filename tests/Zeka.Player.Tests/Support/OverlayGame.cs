using System.Numerics;
using Zeka.Engine.Input;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Engine.UI.EventSystems;
using Zeka.Player.Diagnostics;
using Zeka.Player.Inspector;
using Zeka.Player.Overlay;

namespace Zeka.Player.Tests.Support;

/// <summary>
/// A headless 540 × 960 game whose one button fills the screen, under the overlay layer with the inspector and,
/// when asked, the error overlay. The error overlay is made first, so that what it shows over comes from the stack order.
/// </summary>
internal sealed class OverlayGame
{
    public const float Frame = 1f / 60f;

    public OverlayGame(bool withErrorOverlay = false)
    {
        World = new World(new LogSinkSet());
        World.Current = World;
        World.Screen.Width = 540;
        World.Screen.Height = 960;
        World.RenderBackend = new HeadlessRenderBackend();
        World.InputBackend = Input;
        World.AddRenderPass(new UiRenderPass());
        var canvas = new RectTransform();
        new SceneObject("Canvas", World, canvas).AddComponent<Canvas>();
        new SceneObject("EventSystem", World, null).AddComponent<EventSystem>();
        var rect = new RectTransform();
        Button = new SceneObject("Button", World, rect);
        rect.SetParent(canvas, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        Button.AddComponent<Image>();
        Button.AddComponent<Button>().OnClick.AddListener(() => Clicks++);
        Layer = new OverlayLayer(World);
        Errors = withErrorOverlay ? ErrorOverlay.Create(Layer) : null;
        Inspector = InspectorView.Create(Layer, new InspectorModel(World, new LogTail(), new FrameStats()));
    }

    public World World { get; }

    public QueuedInput Input { get; } = new();

    public SceneObject Button { get; }

    public OverlayLayer Layer { get; }

    public InspectorView Inspector { get; }

    public ErrorOverlay? Errors { get; }

    public int Clicks { get; private set; }

    /// <summary>Frames as the player runs them: the layer's, then the game's.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Layer.Advance(Frame);
            World.Step(Frame);
        }
    }

    public void Click(float x, float y)
    {
        Input.Pending.Add(InputEvent.MouseMove(new Vector2(x, y)));
        Input.Pending.Add(InputEvent.MouseDown(new Vector2(x, y)));
        Input.Pending.Add(InputEvent.MouseUp(new Vector2(x, y)));
        Step();
    }

    public void Key(KeyCode key)
    {
        Input.Pending.Add(InputEvent.KeyDown(key));
        Input.Pending.Add(InputEvent.KeyUp(key));
        Step();
    }

    /// <summary>The platform's events, handed over at the next frame.</summary>
    public sealed class QueuedInput : IInputBackend
    {
        public List<InputEvent> Pending { get; } = new();

        public void Poll(InputState state)
        {
            foreach (InputEvent e in Pending)
            {
                state.Enqueue(e);
            }

            Pending.Clear();
        }
    }
}
