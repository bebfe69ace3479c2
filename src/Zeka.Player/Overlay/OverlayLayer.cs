using System.Numerics;
using Zeka.Engine.Input;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Player.Overlay;

/// <summary>
/// Developer UI drawn over the game (the inspector, the error overlay): a world of its own, with its own
/// panels and event system, so the game's scene never sees its objects and a scene change cannot
/// remove them. It takes the platform's input first and passes the game what it does not use. Pointers
/// and keys belong to whoever got their press: a press over the layer's UI stays the layer's until
/// released (moves and the wheel over its UI stop there too), a key press a panel claims keeps its
/// repeats and release from the game, and a press the game got stays the game's. It draws last in the
/// game's frame, its panels stacked by their order.
/// </summary>
public sealed class OverlayLayer : IRenderPass, IInputBackend
{
    /// <summary>After every pass of the game.</summary>
    public const int RenderOrder = int.MaxValue;

    private readonly UiRenderPass m_UiPass = new();
    private readonly List<Panel> m_Panels = new();
    private readonly List<RaycastResult> m_Hits = new();
    private readonly HashSet<int> m_OverlayPointers = new();
    private readonly HashSet<int> m_GamePointers = new();
    private readonly HashSet<KeyCode> m_OverlayKeys = new();
    private readonly HashSet<KeyCode> m_GameKeys = new();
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

    /// <summary>The layer's own world: the panels' objects live here.</summary>
    public World World { get; }

    /// <summary>The platform's input (the window's); null when there is none.</summary>
    public IInputBackend? Source { get; set; }

    public int Order => RenderOrder;

    /// <summary>
    /// Adds a panel <typeparamref name="T"/> on a screen-space canvas of its own, named <paramref name="name"/>.
    /// A panel of a higher <paramref name="stackOrder"/> draws over a lower one (of the same order, the newer
    /// over the older), and one that is an <see cref="IOverlayKeyClaim"/> is asked about a key before the panels under it.
    /// </summary>
    public T AddPanel<T>(string name, int stackOrder) where T : Behaviour, new()
    {
        var canvas = new RectTransform();
        var obj = new SceneObject(name, World, canvas);
        obj.AddComponent<Canvas>();
        int index = m_Panels.Count;
        while (index > 0 && m_Panels[index - 1].StackOrder > stackOrder)
        {
            index--;
        }

        if (index < m_Panels.Count)
        {
            canvas.SetSiblingIndex(m_Panels[index].Canvas.GetSiblingIndex());
        }

        T panel = obj.AddComponent<T>();
        m_Panels.Insert(index, new Panel(stackOrder, canvas, panel as IOverlayKeyClaim));
        return panel;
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
            case InputEventKind.KeyDown:
                // A repeat follows its press; a press (or a repeat whose press the layer never saw) is claimed or the game's.
                if (e.IsRepeat && (m_OverlayKeys.Contains(e.Key) || m_GameKeys.Contains(e.Key)))
                {
                    return m_GameKeys.Contains(e.Key);
                }

                bool claimed = IsClaimed(e);
                (claimed ? m_OverlayKeys : m_GameKeys).Add(e.Key);
                (claimed ? m_GameKeys : m_OverlayKeys).Remove(e.Key);
                return !claimed;
            case InputEventKind.KeyUp:
                m_GameKeys.Remove(e.Key);
                return !m_OverlayKeys.Remove(e.Key);
            case InputEventKind.Text:
                return !IsClaimed(e);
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

    /// <summary>Asks the panels, topmost first, whether a key press or a text event is theirs; one that fails does not take it.</summary>
    private bool IsClaimed(in InputEvent pressOrText)
    {
        for (int i = m_Panels.Count - 1; i >= 0; i--)
        {
            if (m_Panels[i].Keys is not { } keys)
            {
                continue;
            }

            try
            {
                if (keys.ClaimsKey(pressOrText))
                {
                    return true;
                }
            }
            catch (Exception ex)
            {
                // The game's frame takes its input through here: a broken panel must not cost it the frame.
                EngineLog.Exception(ex, "Overlay panel " + m_Panels[i].Canvas.SceneObject.Name + " failed on a key");
            }
        }

        return false;
    }

    /// <summary>A pointer event reaches the game when the game got its press, or, with no press, when it is not over the layer's UI.</summary>
    private bool Owned(in InputEvent e) =>
        m_GamePointers.Contains(e.PointerId) || (!m_OverlayPointers.Contains(e.PointerId) && !IsOverUi(e.Position));

    private readonly record struct Panel(int StackOrder, RectTransform Canvas, IOverlayKeyClaim? Keys);

    /// <summary>The layer's world reads the platform's input through the layer, so the source can change.</summary>
    private sealed class SourcePoll(OverlayLayer layer) : IInputBackend
    {
        public void Poll(InputState state) => layer.Source?.Poll(state);
    }
}
