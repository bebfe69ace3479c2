/*
 * Checks how the event system turns mouse, touch and key input into UI events. Most tests place
 * boxes with Target, move or click the pointer through the scene, and compare the shared log,
 * whose order of entries matters. Others call RaycastAll directly to see which objects are hit,
 * front-most first. The rest cover drags, click counts, submitting with Enter, and buttons with
 * their selection.
 */
using System.Numerics;
using Zeka.Engine.Input;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tests.Platform;
using Zeka.Engine.UI;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Engine.Tests.UI;

public sealed class EventSystemTests
{
    private readonly UiScene m_Scene = new(1000, 1000);
    /// <summary>
    /// Recorders on different objects write into this one list, which is what lets a test check the
    /// order of events between objects.
    /// </summary>
    private readonly List<string> m_Log = new();

    /// <summary>Back (0..400) and front (200..600) overlap on 200..400; the front one is the later sibling.</summary>
    private (RectTransform Back, RectTransform Front) TwoOverlapping()
    {
        RectTransform back = Target("back", 0, 0, 400, 400);
        RectTransform front = Target("front", 200, 0, 400, 400);
        return (back, front);
    }

    /// <summary>
    /// Makes a box that can be hit, through its Image, and that logs what it receives, through its
    /// EventRecorder.
    /// </summary>
    private RectTransform Target(string name, float x, float y, float w, float h, RectTransform? parent = null)
    {
        RectTransform rect = m_Scene.Box(name, x, y, w, h, parent);
        m_Scene.Add<Image>(rect);
        m_Scene.Add<EventRecorder>(rect).Log = m_Log;
        return rect;
    }

    [Fact]
    public void PressAndReleaseGoToTheFrontMostTarget()
    {
        TwoOverlapping();
        // Moves the pointer over the target first and clears the log, so the enter event does not
        // mix with the click being tested.
        m_Scene.Mouse(300, 100, false);
        m_Log.Clear();

        m_Scene.Click(300, 100);

        Assert.Equal(new[] { "front:down", "front:up", "front:click" }, m_Log);
    }

    [Fact]
    public void DeeperChildrenAreHitFirstAndEventsWalkUpToTheirHandler()
    {
        (RectTransform back, _) = TwoOverlapping();
        // A plain image inside "back", drawn after it, without handlers of its own.
        RectTransform label = m_Scene.Box("label", 10, 10, 100, 100, back);
        m_Scene.Add<Image>(label);

        m_Scene.Click(50, 50);

        Assert.Equal(new[] { "back:enter", "back:down", "back:up", "back:click" }, m_Log);
        EventRecorder recorder = back.SceneObject.GetComponent<EventRecorder>()!;
        // The handler is "back", but the event data still names the label as the object that was
        // actually pressed.
        Assert.Same(label.SceneObject, recorder.Last!.PointerPressRaycast.Object);
        Assert.Equal(0, recorder.Last.PointerId); // the mouse is pointer 0
    }

    [Fact]
    public void NoClickWhenReleasedAwayFromThePressedObject()
    {
        TwoOverlapping();
        m_Scene.Mouse(500, 100, true);
        m_Scene.Mouse(100, 100, true);
        m_Scene.Mouse(100, 100, false);

        // The release goes to the object that was pressed, although the pointer is over "back" by
        // then. No click follows, because press and release ended on different objects.
        Assert.Equal(new[] { "front:enter", "front:down", "front:exit", "back:enter", "front:up" }, m_Log);

        // Coming back before the release still clicks.
        m_Log.Clear();
        m_Scene.Mouse(500, 100, true);
        m_Scene.Mouse(100, 100, true);
        m_Scene.Mouse(500, 100, false);
        Assert.Contains("front:click", m_Log);
    }

    [Fact]
    public void EnterAndExitFollowThePointer()
    {
        TwoOverlapping();
        m_Scene.Mouse(500, 100, false);
        // The point at 300 lies in the overlap, where "front" is still on top, so this move adds
        // nothing to the log.
        m_Scene.Mouse(300, 100, false);
        m_Scene.Mouse(100, 100, false);
        m_Scene.Mouse(900, 900, false);

        Assert.Equal(new[] { "front:enter", "front:exit", "back:enter", "back:exit" }, m_Log);
        Assert.False(m_Scene.Events.IsPointerOverUI());
    }

    public static TheoryData<bool, bool, string> GroupCases => new()
    {
        // front's group blocks raycasts, an inner group on front ignores its parents, expected receiver
        { true, false, "front" },
        { false, false, "back" },
        { false, true, "front" },
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void CanvasGroupsThatDoNotBlockLetRaycastsThrough(bool blocks, bool innerIgnoresParents, string expected)
    {
        (_, RectTransform front) = TwoOverlapping();
        // The group sits on a holder above "front".
        RectTransform holder = m_Scene.Box("holder", 0, 0, 1000, 1000);
        // Keeps the world position, so "front" still covers the clicked point. The holder has no
        // graphic and cannot be hit itself.
        front.SetParent(holder, true);
        m_Scene.Add<CanvasGroup>(holder).BlocksRaycasts = blocks;
        if (innerIgnoresParents)
        {
            // This group keeps its default of blocking raycasts. By ignoring its parents it
            // overrides the holder's setting, and "front" is hit again.
            CanvasGroup inner = m_Scene.Add<CanvasGroup>(front);
            inner.IgnoreParentGroups = true;
        }

        m_Scene.Click(300, 100);

        // The click is the last event of a press and release, so the final entry names the
        // receiver.
        Assert.Equal(expected + ":click", m_Log.Last());
    }

    private sealed class RejectLeftHalf : Behaviour, IRaycastFilter
    {
        public bool Throw { get; set; }

        /// <summary>
        /// The front box spans 200 to 600, so 400 is its middle: 300 is turned down and 450 is
        /// accepted.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPoint) =>
            Throw ? throw new InvalidOperationException("broken filter") : screenPoint.X >= 400;
    }

    [Fact]
    public void RaycastFiltersOnTheHitObjectCanRejectAHit()
    {
        (_, RectTransform front) = TwoOverlapping();
        RejectLeftHalf filter = m_Scene.Add<RejectLeftHalf>(front);
        var hits = new List<RaycastResult>();

        m_Scene.Events.RaycastAll(new Vector2(300, 100), hits);
        Assert.Equal(new[] { "back" }, hits.Select(h => h.Object!.Name));
        // The same list is passed again and must hold only the new hits, so RaycastAll replaces
        // the contents instead of adding to them.
        m_Scene.Events.RaycastAll(new Vector2(450, 100), hits);
        Assert.Equal(new[] { "front" }, hits.Select(h => h.Object!.Name));

        filter.Throw = true;
        var sink = new MemoryLogSink();
        LogCapture.Add(sink);
        try
        {
            m_Scene.Events.RaycastAll(new Vector2(300, 100), hits);
        }
        finally
        {
            // Runs even if the raycast throws, so the sink does not stay attached for later tests.
            EngineLog.RemoveSink(sink);
        }

        // A filter that throws does not reject: "front" counts as hit, the exception is logged as
        // an error, and the raycast goes on to "back".
        Assert.Equal(new[] { "front", "back" }, hits.Select(h => h.Object!.Name));
        Assert.True(sink.Contains(LogLevel.Error, "broken filter"));
    }

    [Fact]
    public void InactiveObjectsDisabledGraphicsAndNonTargetsAreNotHit()
    {
        (RectTransform back, RectTransform front) = TwoOverlapping();
        var hits = new List<RaycastResult>();

        front.SceneObject.SetActive(false);
        m_Scene.Events.RaycastAll(new Vector2(300, 100), hits);
        Assert.Equal(new[] { "back" }, hits.Select(h => h.Object!.Name));

        back.SceneObject.GetComponent<Image>()!.Enabled = false;
        m_Scene.Events.RaycastAll(new Vector2(300, 100), hits);
        Assert.Empty(hits);

        // "back" keeps its disabled image from the step before, so an empty result here shows that
        // "front" is skipped for not being a raycast target.
        front.SceneObject.SetActive(true);
        front.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        m_Scene.Events.RaycastAll(new Vector2(300, 100), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void DragStartsAtTheThresholdAndCancelsTheClick()
    {
        RectTransform list = m_Scene.Box("list", 0, 0, 1000, 1000);
        // The list handles drags but has no graphic. The item is what gets hit, and since it has
        // no drag handlers the drag passes up to the list.
        m_Scene.Add<DragRecorder>(list).Log = m_Log;
        Target("item", 100, 100, 200, 200, list);

        m_Scene.Mouse(150, 150, true);
        // Nine units from the press is still below the threshold; the move to 160 makes ten and
        // starts the drag.
        m_Scene.Mouse(159, 150, true);
        Assert.Equal(new[] { "item:enter", "item:down" }, m_Log);

        m_Scene.Mouse(160, 150, true);
        m_Scene.Mouse(170, 150, true);
        m_Scene.Mouse(170, 150, false);

        // Starting the drag sends the item its up event early and drops the click, so the release
        // brings only the end. The first drag reports 1, the movement since the last frame (159 to
        // 160), not the ten since the press.
        Assert.Equal(
            new[] { "item:enter", "item:down", "item:up", "list:begin", "list:drag 1", "list:drag 10", "list:end" },
            m_Log);
    }

    [Fact]
    public void TouchesArePointersByFingerIdAndTheMouseIsIgnoredMeanwhile()
    {
        TwoOverlapping();
        InputState input = m_Scene.World.Input;
        // The number 7 is the finger's id, and it is used unchanged as the pointer id.
        input.SetTouches([(7, new Vector2(300, 100))]);
        m_Scene.Step();
        Assert.True(m_Scene.Events.IsPointerOverUI(7));
        Assert.False(m_Scene.Events.IsPointerOverUI(EventSystem.MousePointerId));

        input.SetTouches([]);
        m_Scene.Step();

        // Lifting the finger releases and clicks, then sends an exit, because a touch pointer
        // stops existing once the finger is gone.
        Assert.Equal(new[] { "front:enter", "front:down", "front:up", "front:click", "front:exit" }, m_Log);
        Assert.False(m_Scene.Events.IsPointerOverUI(7));
    }

    [Fact]
    public void ClicksOnTheSameObjectCountUpWithinTheMultiClickTime()
    {
        (_, RectTransform front) = TwoOverlapping();
        EventRecorder recorder = front.SceneObject.GetComponent<EventRecorder>()!;
        m_Scene.Click(500, 100);
        m_Scene.Click(500, 100);
        Assert.Equal(2, recorder.Last!.ClickCount);

        // About half a second of idle frames, enough to outlast the multi-click time, so the next
        // click counts as 1 again.
        for (int i = 0; i < 30; i++)
        {
            m_Scene.Step();
        }

        m_Scene.Click(500, 100);
        Assert.Equal(1, recorder.Last!.ClickCount);
    }

    [Fact]
    public void EnterSubmitsTheSelectedObjectOncePerPress()
    {
        RectTransform rect = m_Scene.Box("button", 0, 0, 200, 200);
        m_Scene.Add<Image>(rect);
        Button button = m_Scene.Add<Button>(rect);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        InputState input = m_Scene.World.Input;

        input.Enqueue(InputEvent.KeyDown(KeyCode.Enter));
        m_Scene.Step();
        Assert.Equal(0, clicks); // nothing selected yet

        // This click selects the button as well as clicking it. Enter is still held from before,
        // and the final count of two shows that holding it submits nothing.
        m_Scene.Click(20, 20);
        input.Enqueue(InputEvent.KeyUp(KeyCode.Enter));
        input.Enqueue(InputEvent.KeyDown(KeyCode.KeypadEnter));
        // The repeat comes from a key held down, not pressed anew, so it must not submit a second
        // time.
        input.Enqueue(InputEvent.KeyDown(KeyCode.KeypadEnter, isRepeat: true));
        m_Scene.Step();

        Assert.Equal(2, clicks); // the click, then one submit
    }

    [Fact]
    public void ButtonsClickOnlyWhileInteractableAndSelectionFollowsThePress()
    {
        RectTransform rect = m_Scene.Box("button", 0, 0, 200, 200);
        m_Scene.Add<Image>(rect);
        Button button = m_Scene.Add<Button>(rect);
        RectTransform label = m_Scene.Box("label", 0, 0, 100, 50, rect);
        m_Scene.Add<Text>(label);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The point lies within the label's area, yet the click and the selection belong to the
        // button above it in the tree.
        m_Scene.Click(20, 20);
        Assert.Equal(1, clicks);
        Assert.Same(rect.SceneObject, m_Scene.Events.CurrentSelectedObject);

        button.Interactable = false;
        // Pressing a button that is not interactable does not click it and also clears the earlier
        // selection.
        m_Scene.Click(150, 150);
        Assert.Equal(1, clicks);
        Assert.Null(m_Scene.Events.CurrentSelectedObject);

        button.Interactable = true;
        CanvasGroup group = m_Scene.Add<CanvasGroup>(rect);
        // A group can switch off the button below it even though the button's own Interactable is
        // true; its state then reads Disabled.
        group.Interactable = false;
        m_Scene.Click(150, 150);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);

        group.Interactable = true;
        m_Scene.Click(150, 150);
        Assert.Equal(2, clicks);
        Assert.Same(rect.SceneObject, m_Scene.Events.CurrentSelectedObject);

        // Pressing empty space also clears the selection.
        m_Scene.Click(900, 900);
        Assert.Null(m_Scene.Events.CurrentSelectedObject);
    }
}
