using Zeka.Engine.Input;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Player.Diagnostics;
using Zeka.Player.Inspector;
using Zeka.Player.Tests.Support;
using Zeka.Scripting;

namespace Zeka.Player.Tests.Diagnostics;

/// <summary>The overlay's rules, on a headless world driven frame by frame: what counts as a repeat, what replaces, when a hidden error comes back.</summary>
public sealed class ErrorOverlayTests
{
    private readonly OverlayGame m_Game = new(withErrorOverlay: true);
    private readonly ErrorOverlay m_Overlay;

    public ErrorOverlayTests()
    {
        m_Overlay = m_Game.Errors!;
    }

    [Fact]
    public void RepeatsCountAnotherErrorReplacesAndAHiddenOneComesBackAfterAQuietSecond()
    {
        Fail("Update failed", "lua/a.lua:1: boom");
        Fail("Update failed", "lua/a.lua:1: boom");
        Step(1);
        Assert.Equal(2, m_Overlay.Shown!.Count);
        Assert.Equal("Script error (2 times) at lua/a.lua line 1", Header());

        // The same message from another source is another error, as in the log.
        Fail("Click failed", "lua/a.lua:1: boom");
        Assert.Equal(1, m_Overlay.Shown!.Count);
        Fail("Click failed", "lua/a.lua:2: other");
        Assert.Equal(("lua/a.lua:2: other", 1), (m_Overlay.Shown!.Details.Message, m_Overlay.Shown.Count));

        // Hidden by the dismiss key, which the game never sees; other keys pass.
        m_Game.Input.Pending.AddRange([InputEvent.KeyDown(ErrorOverlay.DismissKey), InputEvent.KeyDown(KeyCode.Space), InputEvent.KeyUp(ErrorOverlay.DismissKey)]);
        Step(1);
        Assert.False(m_Overlay.IsShown);
        Assert.Equal([InputEvent.KeyDown(KeyCode.Space)], m_Game.World.Input.Events);
        Assert.False(PanelActive());

        // Repeating every frame keeps it hidden; after a quiet second it shows again, counted afresh.
        for (int i = 0; i < 30; i++)
        {
            Fail("Click failed", "lua/a.lua:2: other");
            Step(1);
        }

        Assert.False(m_Overlay.IsShown);
        Step(61);
        Fail("Click failed", "lua/a.lua:2: other");
        Step(1);
        Assert.Equal(1, m_Overlay.Shown!.Count);
        Assert.True(PanelActive());

        // Shown, the key is taken again; with nothing shown it goes to the game.
        m_Overlay.Clear();
        m_Game.Input.Pending.Add(InputEvent.KeyDown(ErrorOverlay.DismissKey));
        Step(1);
        Assert.Equal([InputEvent.KeyDown(ErrorOverlay.DismissKey)], m_Game.World.Input.Events);
        Assert.False(PanelActive());

        // A failure that is not a script error is not the overlay's.
        EngineLog.Exception(new InvalidOperationException("engine"), "Render pass failed");
        Assert.False(m_Overlay.IsShown);
    }

    [Fact]
    public void OverTheOpenInspectorTheErrorDrawsOnTopAndEscapeDismissesItBeforeTheInspectorTakesTheKey()
    {
        m_Game.Key(InspectorView.ToggleKey);
        Fail("Update failed", "lua/a.lua:1: boom");
        Step(1);
        List<string> drawn = ((HeadlessRenderBackend)m_Game.World.RenderBackend!).Texts.Select(t => t.Text).ToList();
        int inspector = drawn.FindIndex(t => t.StartsWith("Inspector (F1)", StringComparison.Ordinal));
        int error = drawn.FindIndex(t => t.StartsWith("Script error", StringComparison.Ordinal));
        Assert.True(inspector >= 0 && error > inspector, $"inspector header drawn at {inspector}, error header at {error}");

        m_Game.Key(ErrorOverlay.DismissKey);
        Assert.False(m_Overlay.IsShown);
        Assert.True(m_Game.Inspector.IsOpen);
        Assert.DoesNotContain(m_Game.World.Input.Events, e => e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp);

        // With no error shown, the open inspector takes Escape as it takes every key.
        m_Game.Key(ErrorOverlay.DismissKey);
        Assert.DoesNotContain(m_Game.World.Input.Events, e => e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp);
        Assert.True(m_Game.Inspector.IsOpen);
    }

    private static void Fail(string context, string luaMessage) => EngineLog.Exception(new ScriptException(luaMessage), context);

    private string Header() => ErrorOverlay.Header(m_Overlay.Shown!);

    private bool PanelActive() => m_Overlay.SceneObject.Find("Panel")!.ActiveSelf;

    private void Step(int frames) => m_Game.Step(frames);
}
