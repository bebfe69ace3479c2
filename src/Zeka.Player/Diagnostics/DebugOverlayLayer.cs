using Zeka.Engine.Input;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Player.Diagnostics;

/// <summary>
/// The layer of development panels drawn over the game (the error overlay, the inspector). Its objects
/// live in a world of their own, so the game's scene tree, scene changes, finds and raycasts never meet
/// them; the layer draws that world's canvas after everything the game draws, at the game's screen size,
/// and gives its panels the first look at the game's input, newest panel first.
/// </summary>
public sealed class DebugOverlayLayer : IRenderPass, IInputFilter
{
    /// <summary>After the game's UI (<see cref="UiRenderPass.DefaultOrder"/>) and any pass a game may add.</summary>
    public const int RenderOrder = 1_000_000;

    private readonly UiRenderPass m_Pass = new();
    private readonly List<IDebugOverlayPanel> m_Panels = new();

    public DebugOverlayLayer(World game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Game = game;
        Ui = new World(game.LogSinks);
        Root = new RectTransform();
        Canvas = new SceneObject("DebugOverlay", Ui, Root).AddComponent<Canvas>();
        game.AddRenderPass(this);
        game.Input.AddFilter(this);
    }

    /// <summary>The game's world, over which the layer draws.</summary>
    public World Game { get; }

    /// <summary>The layer's own world, which holds only the panels' objects.</summary>
    public World Ui { get; }

    /// <summary>The root canvas's rect, covering the screen; panels put their objects under it.</summary>
    public RectTransform Root { get; }

    public Canvas Canvas { get; }

    public int Order => RenderOrder;

    public void Add(IDebugOverlayPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        m_Panels.Add(panel);
    }

    public void Render(World world, IRenderBackend backend)
    {
        Ui.Screen.Width = world.Screen.Width;
        Ui.Screen.Height = world.Screen.Height;
        Ui.Screen.Dpi = world.Screen.Dpi;
        Ui.RenderBackend = backend;
        foreach (IDebugOverlayPanel panel in m_Panels)
        {
            panel.Refresh();
        }

        m_Pass.Render(Ui, backend);
    }

    public bool Takes(in InputEvent inputEvent)
    {
        for (int i = m_Panels.Count - 1; i >= 0; i--)
        {
            if (m_Panels[i].Takes(inputEvent))
            {
                return true;
            }
        }

        return false;
    }
}
