/*
 * Plays the placeholder scene in a headless session and checks its click counter from pointer
 * input to drawn text. A scripted input backend replaces the session's own, and each Step polls it
 * once, so a click is a series of pointer states with a frame between them. Both tests make a
 * world with a memory sink current before anything logs, and remove that sink at the end even when
 * an assertion fails.
 */
using System.Numerics;
using Zeka.Engine.Input;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Player.Options;
using Zeka.Player.Placeholder;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;

namespace Zeka.Player.Tests.Placeholder;

public sealed class PlaceholderSceneTests
{
    [Fact]
    public void TheFirstSceneLoadsWithoutWarningsAndCountsClicksOnItsButtonOnly()
    {
        using var temp = new TempFolder();
        var sink = new MemoryLogSink();
        // A world of the test's own, so that the session logs here and nowhere else.
        World.Current = new World(new LogSinkSet(sink));
        try
        {
            using PlayerSession session = PlayerSession.Start(new PlayerOptions { Headless = true, DataDir = temp["d"], FirstScene = PlayerSession.PlaceholderScenePath });
            var pointer = new ScriptedPointer();
            session.World.InputBackend = pointer;
            // One frame runs before positions are read, so that the scene is live and the pointer
            // backend has been polled.
            session.Step();

            Text label = Label(session.World);
            Assert.Equal("Clicks: 0", label.Content);
            Vector2 button = Centre(session.World, "Canvas/Card/Button");
            Vector2 title = Centre(session.World, "Canvas/Header");

            Click(session, pointer, button);
            Assert.Equal("Clicks: 1", label.Content);

            Click(session, pointer, title);
            Assert.Equal("Clicks: 1", label.Content);

            // Pressed on the button but released off it: no click.
            pointer.Set(button, true);
            // The press needs its own frame: without this step the next Set would overwrite it and
            // no press would be seen.
            session.Step();
            pointer.Set(title, false);
            session.Step();
            Assert.Equal("Clicks: 1", label.Content);

            Click(session, pointer, button);
            // The label's content is already final here; the further frame makes sure the new text
            // has been drawn before the backend's texts are read.
            session.Step();
            Assert.Equal("Clicks: 2", label.Content);
            var drawn = (HeadlessRenderBackend)session.World.RenderBackend!;
            Assert.Contains(drawn.Texts, t => t.Text == "Clicks: 2");
            Assert.Equal(2, session.World.FindByName("Placeholder")!.GetComponent<ClickCounter>()!.Count);

            // A single warning or error during loading or clicking fails the test.
            Assert.DoesNotContain(sink.Entries, e => e.Level != LogLevel.Info);
        }
        finally
        {
            EngineLog.RemoveSink(sink);
        }
    }

    [Fact]
    public void ACounterWithoutItsButtonOrLabelSaysSoAndDoesNotBreakTheFrame()
    {
        var world = new World();
        World.Current = world;
        var sink = new MemoryLogSink();
        // A world of the test's own, so that the session logs here and nowhere else.
        World.Current = new World(new LogSinkSet(sink));
        try
        {
            ClickCounter counter = new SceneObject("Placeholder", world, null).AddComponent<ClickCounter>();
            // Click is called directly because there is no button to press; the count must still
            // rise to 1 although there is no label to show it.
            counter.Click();
            world.Step(1f / 60f);
            Assert.Equal(1, counter.Count);
            Assert.True(sink.Contains(LogLevel.Error, "has no button"));
            Assert.True(sink.Contains(LogLevel.Error, "has no label"));
        }
        finally
        {
            EngineLog.RemoveSink(sink);
        }
    }

    internal static Text Label(World world) => world.FindByName("Canvas")!.Transform.Find("Card/Label")!.SceneObject.GetComponent<Text>()!;

    /// <summary>The centre of an object's rect in screen pixels, y up.</summary>
    internal static Vector2 Centre(World world, string path)
    {
        // Splits at the first slash only: "Canvas/Card/Button" gives the root "Canvas" and the
        // child path "Card/Button". A path without a slash would fail at parts[1].
        string[] parts = path.Split('/', 2);
        var rect = (RectTransform)world.FindByName(parts[0])!.Transform.Find(parts[1])!;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre: (100, 200) and
        // (300, 260) give (200, 230).
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    private static void Click(PlayerSession session, ScriptedPointer pointer, Vector2 at)
    {
        // Moves there first, then presses and releases, with one frame for each state.
        pointer.Set(at, false);
        session.Step();
        pointer.Set(at, true);
        session.Step();
        pointer.Set(at, false);
        session.Step();
    }

    private sealed class ScriptedPointer : IInputBackend
    {
        private Vector2 m_Position;
        private bool m_Held;

        public void Set(Vector2 position, bool held)
        {
            m_Position = position;
            m_Held = held;
        }

        public void Poll(InputState state) => state.SetPointer(m_Position, m_Held);
    }
}
