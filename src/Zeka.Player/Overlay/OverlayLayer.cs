using System.Numerics;
using Zeka.Engine.Input;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Player.Overlay;

/// <summary>
/// Developer UI drawn over the game (the inspector, the error overlay): a world of its own, with its own
/// canvases and event system, so the game's scene never sees its objects and a scene change cannot
/// remove them. It takes the platform's input first and passes the game what it does not use: a pointer
/// belongs to whoever got its press (a press over the overlay's UI stays the overlay's until released,
/// moves and the wheel over its UI stop there too), and key and text events go to the game unless a
/// claim takes them. It draws last in the game's frame.
/// </summary>
public sealed class OverlayLayer : IRenderPass, IInputBackend
{
    /// <summary>After every pass of the game.</summary>
    public const int RenderOrder = int.MaxValue;

    private readonly UiRenderPass m_UiPass = new();
    private readonly List<IOverlayKeyClaim> m_KeyClaims = new();
    private readonly List<RaycastResult> m_Hits = new();
    private readonly HashSet<int> m_OverlayPointers = new();
    private readonly HashSet<int> m_GamePointers = new();
    private readonly EventSystem m_EventSystem;
    private int m_ForwardedFrame = -1;

    /// <summary>Puts a layer over <paramref name="game"/>: the game's input now comes through it, and it draws after the game.</summary>
    public OverlayLayer(World game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Game = game;
        World = new World(game.LogSinks);
        Source = game.InputBackend;
        World.InputBackend = new SourcePoll(this);
        m_EventSystem = new SceneObject("OverlayEventSystem", World, null).AddComponent<EventSystem>();
        game.InputBackend = this;
        game.AddRenderPass(this);
    }

    /// <summary>The game's world, drawn under the layer.</summary>
    public World Game { get; }

    /// <summary>The layer's own world: overlays put their canvases here.</summary>
    public World World { get; }

    /// <summary>The platform's input (the window's); null when there is none.</summary>
    public IInputBackend? Source { get; set; }

    public int Order => RenderOrder;

    public void AddKeyClaim(IOverlayKeyClaim claim)
    {
        ArgumentNullException.ThrowIfNull(claim);
        if (!m_KeyClaims.Contains(claim))
        {
            m_KeyClaims.Add(claim);
        }
    }

    /// <summary>A screen-space canvas at the root of the layer's world; later ones draw over earlier ones.</summary>
    public RectTransform CreateCanvas(string name)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, World, rect).AddComponent<Canvas>();
        return rect;
    }

    /// <summary>Runs the layer's frame: takes the platform's input, lets its UI handle it. Call before the game's frame.</summary>
    public void Advance(float deltaTime)
    {
        World.Screen.Width = Game.Screen.Width;
        World.Screen.Height = Game.Screen.Height;
        World.Screen.Dpi = Game.Screen.Dpi;
        World.RenderBackend = Game.RenderBackend;
        World.Advance(deltaTime);
    }

    /// <summary>True when the screen point (y up) is over the layer's raycast targets.</summary>
    public bool IsOverUi(Vector2 screenPoint)
    {
        m_EventSystem.RaycastAll(screenPoint, m_Hits);
        return m_Hits.Count > 0;
    }

    /// <summary>The game's input: this frame's platform events that the layer did not take, once per layer frame.</summary>
    void IInputBackend.Poll(InputState state)
    {
        int frame = World.Time.FrameCount;
        if (frame == m_ForwardedFrame)
        {
            return;
        }

        m_ForwardedFrame = frame;
        IReadOnlyList<InputEvent> events = World.Input.Events;
        Vector2 mouse = World.Input.PointerPosition - World.Input.PointerDelta;
        for (int i = 0; i < events.Count; i++)
        {
            InputEvent e = events[i];
            if (e.PointerId == InputState.MousePointerId && e.IsPointerEvent)
            {
                mouse = e.Position;
            }

            if (ReachesGame(e, mouse))
            {
                state.Enqueue(e);
            }
        }
    }

    void IRenderPass.Render(World world, IRenderBackend backend) => m_UiPass.Render(World, backend);

    private bool ReachesGame(in InputEvent e, Vector2 mouse)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.Text:
                for (int i = 0; i < m_KeyClaims.Count; i++)
                {
                    if (m_KeyClaims[i].ClaimsKey(e))
                    {
                        return false;
                    }
                }

                return true;
            case InputEventKind.Wheel:
                return !IsOverUi(mouse);
            case InputEventKind.PointerDown:
                if (!m_GamePointers.Contains(e.PointerId) && !m_OverlayPointers.Contains(e.PointerId))
                {
                    (IsOverUi(e.Position) ? m_OverlayPointers : m_GamePointers).Add(e.PointerId);
                }

                return m_GamePointers.Contains(e.PointerId);
            case InputEventKind.PointerUp or InputEventKind.PointerCancel:
                bool toGame = Owned(e);
                m_GamePointers.Remove(e.PointerId);
                m_OverlayPointers.Remove(e.PointerId);
                return toGame;
            default:
                return Owned(e);
        }
    }

    /// <summary>A pointer event reaches the game when the game got its press, or, with no press, when it is not over the layer's UI.</summary>
    private bool Owned(in InputEvent e) =>
        m_GamePointers.Contains(e.PointerId) || (!m_OverlayPointers.Contains(e.PointerId) && !IsOverUi(e.Position));

    /// <summary>The layer's world reads the platform's input through the layer, so the source can change.</summary>
    private sealed class SourcePoll(OverlayLayer layer) : IInputBackend
    {
        public void Poll(InputState state) => layer.Source?.Poll(state);
    }
}
