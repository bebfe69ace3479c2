using System.Numerics;
using Zeka.Engine.Input;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Player.Inspector;
using Zeka.Player.Tests.Support;

namespace Zeka.Player.Tests.Inspector;

/// <summary>The inspector on its layer over a headless game: what reaches the game, what the rows show, what a closed inspector costs.</summary>
public sealed class InspectorOverlayTests
{
    [Fact]
    public void F1OpensAndClosesTheInspectorAndWhileOpenItsPanelAndTheKeysAreItsOwn()
    {
        var game = new OverlayGame();
        game.Step(2);
        game.Click(270f, 200f);
        Assert.Equal(1, game.Clicks);

        // A key the game saw go down before the inspector opened goes up in the game too.
        game.Input.Pending.Add(InputEvent.KeyDown(KeyCode.Space));
        game.Step();
        game.Key(KeyCode.F1);
        Assert.True(game.Inspector.IsOpen);
        Assert.False(game.World.Input.KeyReleasedThisFrame(KeyCode.F1));
        // Its repeats, which come while it is held, do not make it the inspector's.
        game.Input.Pending.Add(InputEvent.KeyDown(KeyCode.Space, isRepeat: true));
        game.Step();
        game.Input.Pending.Add(InputEvent.KeyUp(KeyCode.Space));
        game.Step();
        Assert.False(game.World.Input.IsKeyHeld(KeyCode.Space));

        // Over the panel (the lower half) the click stops at the inspector; above it the game gets it.
        game.Click(270f, 200f);
        Assert.Equal(1, game.Clicks);
        game.Click(270f, 800f);
        Assert.Equal(2, game.Clicks);

        game.Input.Pending.Add(InputEvent.KeyDown(KeyCode.A));
        game.Step();
        Assert.False(game.World.Input.IsKeyHeld(KeyCode.A));
        game.Input.Pending.Add(InputEvent.KeyUp(KeyCode.A));
        game.Step();

        game.Key(KeyCode.F1);
        Assert.False(game.Inspector.IsOpen);
        game.Click(270f, 200f);
        Assert.Equal(3, game.Clicks);
        game.Key(KeyCode.B);
        Assert.True(game.World.Input.KeyPressedThisFrame(KeyCode.B));
    }

    [Fact]
    public void ThePanelsRowsShowTheModelsLinesAndAClickOnARowSelectsItsObject()
    {
        var game = new OverlayGame();
        game.Step();
        game.Key(KeyCode.F1);
        InspectorModel model = game.Inspector.Model!;
        IReadOnlyList<InspectorLine> lines = model.Lines(InspectorTab.Scene);
        Assert.Equal(["- Canvas  [Canvas]", "    Button  [Image, Button]", "  EventSystem  [EventSystem]"], lines.Select(l => l.Text));
        Assert.Equal(lines.Take(game.Inspector.VisibleRows).Select(l => l.Text), RowTexts(game.Layer.World));
        Assert.Matches(@"^Inspector \(F1\)  \d+\.\d ms  ", game.Inspector.HeaderText);

        // Nothing changed in the game: the rows keep their very strings (no rebuild, no new objects).
        string[] shown = RowTexts(game.Layer.World).ToArray();
        int objects = game.Layer.World.RootObjects.Sum(Count);
        game.Step(30);
        Assert.True(shown.Zip(RowTexts(game.Layer.World)).All(p => ReferenceEquals(p.First, p.Second)), "rows were rebuilt");
        Assert.Equal(objects, game.Layer.World.RootObjects.Sum(Count));

        // 424 is the middle of the first row (y up), rows are 16 apart.
        int buttonRow = lines.Select(l => l.Object).ToList().IndexOf(game.Button);
        game.Click(100f, 424f - (16f * buttonRow));
        Assert.Same(game.Button, model.Selected);
        Assert.Equal(0, game.Clicks);

        // A click on the canvas's "-" (the row's first characters) closes it, a second opens it.
        game.Click(8f, 424f);
        Assert.Equal(["+ Canvas  [Canvas]", "  EventSystem  [EventSystem]"], RowTexts(game.Layer.World));
        game.Click(8f, 424f);
        Assert.Equal(lines.Count, RowTexts(game.Layer.World).Count());

        game.Key(KeyCode.Tab);
        Assert.Equal(InspectorTab.Log, game.Inspector.Tab);
    }

    [Fact]
    public void AClosedInspectorAllocatesNothingPerFrame()
    {
        // The error overlay, with no error to show, is on the layer too.
        var game = new OverlayGame(withErrorOverlay: true);

        // The headless backend records each draw as an object: with nothing of the game's on screen, what is left is the layer's.
        game.Button.SetActive(false);
        game.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(FrameStats.DefaultCapacity, game.Inspector.Model!.Frames.Count);
    }

    [Fact]
    public void AnOpenInspectorOverAStillGameAllocatesOnlyWhenItsHeaderTextChanges()
    {
        var game = new OverlayGame();

        // A backend that records nothing: the headless one keeps every draw as an object.
        game.World.RenderBackend = new NullBackend();
        game.Step();
        game.Key(KeyCode.F1);
        game.Step(120);
        int allocating = 0;
        for (int i = 0; i < 60; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            allocating += GC.GetAllocatedBytesForCurrentThread() > before ? 1 : 0;
        }

        // The header shows the frame time four times a second; nothing else is made while nothing changes.
        Assert.InRange(allocating, 1, 4);
    }

    private sealed class NullBackend : IRenderBackend
    {
        public void BeginFrame(Color clearColor)
        {
        }

        public void DrawQuad(ReadOnlySpan<Vector2> corners, Texture2D? texture, Rect uv, Color color)
        {
        }

        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
        {
        }

        public void SetClip(Rect? clip)
        {
        }

        public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

        public void EndFrame()
        {
        }
    }

    private static int Count(SceneObject obj) => 1 + obj.Transform.Children.Sum(c => Count(c.SceneObject));

    private static IEnumerable<string> RowTexts(World overlay)
    {
        SceneObject rows = overlay.RootObjects.Single(r => r.Name == "Inspector").Transform.Find("Root/Panel/Rows")!.SceneObject;
        return rows.Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).Select(o => o.GetComponentInChildren<Text>()!.Content);
    }
}
