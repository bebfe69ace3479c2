/*
 * Feeds raw input events into the world's queue and checks what the UI makes of them within a
 * single step. The button test counts clicks, while the others place recording targets that write
 * "name:event" into one shared log, so the order across targets can be compared as a whole.
 * Nothing reaches a target until the scene is stepped.
 */
using System.Numerics;
using Zeka.Engine.Input;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

/// <summary>Pointer events that arrive together between two frames reach the UI one by one, in order.</summary>
public sealed class QueuedPointerTests
{
    private readonly UiScene m_Scene = new(1000, 1000);
    private readonly List<string> m_Log = new();

    private InputState Input => m_Scene.World.Input;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryClickInsideOneFrameClicksTheButton(int clicks)
    {
        RectTransform rect = m_Scene.Box("button", 0, 0, 200, 200);
        m_Scene.Add<Image>(rect);
        Button button = m_Scene.Add<Button>(rect);
        int count = 0;
        button.OnClick.AddListener(() => count++);
        var at = new Vector2(50, 50);
        // Puts the pointer over the button in a frame of its own, so the next frame holds nothing
        // but presses and releases.
        Input.Enqueue(InputEvent.MouseMove(at));
        m_Scene.Step();

        // Each pair starts and ends with the button up, so reading only the final state of the
        // frame would miss every click.
        for (int i = 0; i < clicks; i++)
        {
            Input.Enqueue(InputEvent.MouseDown(at));
            Input.Enqueue(InputEvent.MouseUp(at));
        }

        m_Scene.Step();
        Assert.Equal(clicks, count);
        Assert.Equal(SelectionState.Selected, button.CurrentSelectionState); // not left pressed

        // An empty frame must not replay events that were already handled.
        m_Scene.Step();
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void DownsUpsAndMovesKeepTheirOrderInsideOneFrame()
    {
        Target("back", 0, 0, 400, 400);
        Target("front", 600, 0, 400, 400);

        // Press on front, slide to back, let go there, then a quick click on back: all in one frame.
        Input.Enqueue(InputEvent.MouseMove(new Vector2(700, 100)));
        Input.Enqueue(InputEvent.MouseDown(new Vector2(700, 100)));
        // This point lies in the gap between the targets, which end at 400 and start at 600.
        Input.Enqueue(InputEvent.MouseMove(new Vector2(500, 100)));
        Input.Enqueue(InputEvent.MouseMove(new Vector2(100, 100)));
        Input.Enqueue(InputEvent.MouseUp(new Vector2(100, 100)));
        Input.Enqueue(InputEvent.MouseDown(new Vector2(100, 100)));
        Input.Enqueue(InputEvent.MouseUp(new Vector2(100, 100)));
        Input.Enqueue(InputEvent.MouseMove(new Vector2(900, 900)));
        m_Scene.Step();

        // The first release happens over back, but front took the press, so front gets the up and
        // nobody gets a click. The second press and release both fall on back and do click.
        Assert.Equal(
            new[] { "front:enter", "front:down", "front:exit", "back:enter", "front:up", "back:down", "back:up", "back:click", "back:exit" },
            m_Log);
        Assert.False(m_Scene.Events.IsPointerOverUI());
    }

    [Fact]
    public void QuickTapsOfTwoFingersClickAndACanceledFingerDoesNot()
    {
        Target("left", 0, 0, 400, 400);
        Target("right", 600, 0, 400, 400);

        Input.Enqueue(InputEvent.TouchDown(3, new Vector2(100, 100)));
        Input.Enqueue(InputEvent.TouchDown(4, new Vector2(700, 100)));
        Input.Enqueue(InputEvent.TouchUp(4, new Vector2(700, 100)));
        Input.Enqueue(InputEvent.TouchCancel(3, new Vector2(100, 100)));
        m_Scene.Step();

        // The lifted finger clicks before it exits. The canceled one gets up and exit, so the
        // target is not left pressed, but no click.
        Assert.Equal(
            new[] { "left:enter", "left:down", "right:enter", "right:down", "right:up", "right:click", "right:exit", "left:up", "left:exit" },
            m_Log);
        // Pointer data of a finger lasts only until it is lifted or canceled.
        Assert.Null(m_Scene.Events.GetPointerData(3));
        Assert.Null(m_Scene.Events.GetPointerData(4));
    }

    /// <summary>
    /// Makes a rectangle that pointers can hit, through its Image, and that logs its events into
    /// the shared list.
    /// </summary>
    private void Target(string name, float x, float y, float w, float h)
    {
        RectTransform rect = m_Scene.Box(name, x, y, w, h);
        m_Scene.Add<Image>(rect);
        m_Scene.Add<EventRecorder>(rect).Log = m_Log;
    }
}
