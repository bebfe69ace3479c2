using Zeka.Engine.Input;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Player.Diagnostics;
using Zeka.Scripting;

namespace Zeka.Player.Tests.Diagnostics;

/// <summary>The overlay's rules, on a headless world driven frame by frame: what counts as a repeat, what replaces, when a hidden error comes back.</summary>
public sealed class ErrorOverlayTests
{
    private readonly World m_World = new(new LogSinkSet(new MemoryLogSink())) { RenderBackend = new HeadlessRenderBackend() };
    private readonly ErrorOverlay m_Overlay;

    public ErrorOverlayTests()
    {
        World.Current = m_World;
        m_Overlay = new ErrorOverlay(new DebugOverlayLayer(m_World));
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
        m_World.Input.Enqueue(InputEvent.KeyDown(ErrorOverlay.DismissKey));
        m_World.Input.Enqueue(InputEvent.KeyDown(KeyCode.Space));
        m_World.Input.Enqueue(InputEvent.KeyUp(ErrorOverlay.DismissKey));
        Step(1);
        Assert.False(m_Overlay.IsShown);
        Assert.Equal([InputEvent.KeyDown(KeyCode.Space)], m_World.Input.Events);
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
        m_World.Input.Enqueue(InputEvent.KeyDown(ErrorOverlay.DismissKey));
        Step(1);
        Assert.Equal([InputEvent.KeyDown(ErrorOverlay.DismissKey)], m_World.Input.Events);
        Assert.False(PanelActive());

        // A failure that is not a script error is not the overlay's.
        EngineLog.Exception(new InvalidOperationException("engine"), "Render pass failed");
        Assert.False(m_Overlay.IsShown);
    }

    private static void Fail(string context, string luaMessage) => EngineLog.Exception(new ScriptException(luaMessage), context);

    private string Header() => ErrorOverlay.Header(m_Overlay.Shown!);

    private bool PanelActive() => m_World.GetRenderPass<DebugOverlayLayer>()!.Root.Children.Single().SceneObject.ActiveSelf;

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            m_World.Step(1f / 60);
        }
    }
}
