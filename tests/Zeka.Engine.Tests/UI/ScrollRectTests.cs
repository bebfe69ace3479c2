/*
 * Drives a ScrollRect through presses, drags, wheel events and direct writes in a simulated scene,
 * and checks the content's anchored position, the velocity and the change events. MakeVertical
 * builds the view, attaches a listener and steps one frame, so it must come before any input.
 * Fling and Frames then advance the scene, and the assertions read the content between steps.
 * Screen y grows upwards here: pulling the pointer up scrolls towards the end of the content and
 * raises its anchored y.
 */
using System.Numerics;
using Zeka.Engine.Input;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

public sealed class ScrollRectTests
{
    private const float Dt = UiScene.Frame;

    private readonly UiScene m_Scene = new(1000, 1000);
    /// <summary>
    /// Holds one frame number per OnValueChanged call, so a number that occurs twice means two
    /// events in one frame.
    /// </summary>
    private readonly List<int> m_ChangedFrames = new();

    /// <summary>A 400 × 300 viewport at (100, 100) with a 400 × 3000 content whose top starts on the viewport's top.</summary>
    private (ScrollRect Scroll, RectTransform Content) MakeVertical(ScrollMovementType movement = ScrollMovementType.Elastic, float contentHeight = 3000f)
    {
        RectTransform view = m_Scene.Box("view", 100, 100, 400, 300);
        m_Scene.Add<Image>(view);
        RectTransform content = m_Scene.Child("content", view);
        // With anchors and pivot all in the top left corner, anchored y is the scrolled distance
        // itself: 0 with the tops aligned, and 3000 - 300 = 2700 with the bottoms aligned.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(400, contentHeight);
        m_Scene.Add<Image>(content);
        ScrollRect scroll = m_Scene.Add<ScrollRect>(view);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.OnValueChanged.AddListener(_ => m_ChangedFrames.Add(m_Scene.World.Time.FrameCount));
        m_Scene.Step();
        return (scroll, content);
    }

    /// <summary>Presses at (300, 200), moves the mouse by <paramref name="step"/> a frame for <paramref name="frames"/> frames, and lets go.</summary>
    private void Fling(float step, int frames)
    {
        float y = 200;
        m_Scene.Mouse(300, y, true);
        for (int i = 0; i < frames; i++)
        {
            y += step;
            m_Scene.Mouse(300, y, true);
        }

        // The release gets a frame of its own, so callers can read the velocity handed to inertia
        // straight after this returns.
        m_Scene.Mouse(300, y, false);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            m_Scene.Step();
        }
    }

    [Fact]
    public void AFlingKeepsMovingAndDeceleratesByTheRatePerSecondUntilItStops()
    {
        (ScrollRect scroll, RectTransform content) = MakeVertical();
        // Sits on the view beside the ScrollRect to log the same drag. The filter below drops the
        // lines containing "drag", leaving exactly one begin and one end.
        var recorder = m_Scene.Add<DragRecorder>(content.Parent as RectTransform ?? throw new InvalidOperationException());

        Fling(20, 10);

        Assert.Equal(new[] { "view:begin", "view:end" }, recorder.Log.Where(l => !l.Contains("drag", StringComparison.Ordinal)));
        float released = content.AnchoredPosition.Y;
        Assert.InRange(released, 150f, 200f); // followed the pointer, less the drag threshold
        Assert.InRange(scroll.Velocity.Y, 500f, 1200f);

        float v0 = scroll.Velocity.Y;
        m_Scene.Step();
        // Speed after t seconds is v0 * 0.135^t, so one frame multiplies it by 0.135^Dt. The 0.135
        // is written out here and has to match the deceleration rate a new ScrollRect starts with.
        Assert.Equal(v0 * MathF.Pow(0.135f, Dt), scroll.Velocity.Y, 2f);
        Assert.True(content.AnchoredPosition.Y > released);

        Frames(600);
        // Exactly zero, not merely small: multiplying by the rate alone would leave a remainder,
        // so this holds only if low speeds are cut off.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        float stopped = content.AnchoredPosition.Y;
        Frames(5);
        Assert.Equal(stopped, content.AnchoredPosition.Y);
        Assert.Equal(m_ChangedFrames.Distinct().Count(), m_ChangedFrames.Count); // at most once a frame
    }

    [Fact]
    public void ElasticContentStretchesLessThanThePointerAndSpringsBackWithoutOvershoot()
    {
        (ScrollRect scroll, RectTransform content) = MakeVertical();

        // Pull the top of the content down, away from the viewport's top edge.
        m_Scene.Mouse(300, 300, true);
        for (int y = 280; y >= 100; y -= 20)
        {
            m_Scene.Mouse(300, y, true);
        }

        // The pointer went down by 200 in ten steps of 20; a pull of at most 170 shows that the
        // content lagged behind it.
        float pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -170f, -20f);
        m_Scene.Mouse(300, 100, false);

        // The position climbs from below zero back to 0. Its maximum over all 120 frames exposes
        // an overshoot that the final position would hide.
        float highest = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            m_Scene.Step();
            highest = Math.Max(highest, content.AnchoredPosition.Y);
        }

        Assert.Equal(0f, content.AnchoredPosition.Y, 0.01f);
        Assert.True(highest <= 0.001f, $"overshot to {highest}");
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void ClampedContentStopsOnItsEdgeAndLosesItsVelocityThere()
    {
        (ScrollRect scroll, RectTransform content) = MakeVertical(ScrollMovementType.Clamped, contentHeight: 600f);

        m_Scene.Mouse(300, 300, true);
        m_Scene.Mouse(300, 250, true);
        Assert.Equal(0f, content.AnchoredPosition.Y); // pulling past the top does nothing
        m_Scene.Mouse(300, 300, false);

        // A 600 high content hides 300. Eight steps of 40 move the pointer 320, and the 30 frames
        // after it let inertia cover what the drag threshold took.
        Fling(40, 8);
        Frames(30);

        Assert.Equal(300f, content.AnchoredPosition.Y); // bottom edge on the viewport's bottom edge
        Assert.Equal(0f, scroll.Velocity.Y);
    }

    [Fact]
    public void TheWheelScrollsTheViewUnderTheMouseOnly()
    {
        (_, RectTransform content) = MakeVertical();

        // The view spans 100 to 500 by 100 to 400, so (800, 800) is outside it and the notch must
        // be ignored.
        m_Scene.Mouse(800, 800, false);
        m_Scene.World.Input.Enqueue(InputEvent.Wheel(new Vector2(0, -1)));
        m_Scene.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y);

        m_Scene.Mouse(300, 200, false);
        m_Scene.World.Input.Enqueue(InputEvent.Wheel(new Vector2(0, -2)));
        m_Scene.Step();
        Assert.Equal(80f, content.AnchoredPosition.Y); // towards the end: two notches of 40
        // One event for the whole test: the notch outside raised none, and the two notches inside
        // arrive as a single change.
        Assert.Single(m_ChangedFrames);
    }

    public static TheoryData<float, float> NormalizedCases => new()
    {
        // vertical normalized position, content's anchored y (hidden length 2700)
        { 1f, 0f },
        { 0f, 2700f },
        { 0.5f, 1350f },
    };

    [Theory]
    [MemberData(nameof(NormalizedCases))]
    public void TheNormalizedPositionMapsTheHiddenLengthBothWays(float normalized, float y)
    {
        (ScrollRect scroll, RectTransform content) = MakeVertical();

        // 1 is the top and 0 the end, so y = (1 - normalized) * 2700; 0.5 gives 1350.
        scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(y, content.AnchoredPosition.Y, 0.01f);

        // Moving the content away and back by hand makes the getter work from the content's
        // position, so it can't pass by returning what the setter was given.
        content.AnchoredPosition = Vector2.Zero;
        content.AnchoredPosition = new Vector2(0, y);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition); // content no wider than the view
    }

    [Fact]
    public void ADirectWriteFiresValueChangedOnceInThatFrame()
    {
        (ScrollRect scroll, RectTransform content) = MakeVertical();
        Assert.Empty(m_ChangedFrames); // the first frame only takes note of the position

        scroll.VerticalNormalizedPosition = 0.25f;
        // Both writes land before the same step: 0.25 puts y at 2025 and this makes it 2035, yet
        // one event covers them. The second step changes nothing and must stay silent.
        content.AnchoredPosition += new Vector2(0, 10);
        m_Scene.Step();
        m_Scene.Step();

        Assert.Single(m_ChangedFrames);
    }

    [Fact]
    public void InertiaFarOutStillMovesBySubFloatSteps()
    {
        // At 12,000,000 a float's spacing is 1: a step of 20/60 units added to a float is lost.
        (ScrollRect scroll, RectTransform content) = MakeVertical(ScrollMovementType.Unrestricted, contentHeight: 20_000_000f);
        content.AnchoredPosition = new Vector2(0, 12_000_000f);
        m_Scene.Step();
        scroll.Velocity = new Vector2(0, 20);

        Frames(180);

        // The distance until the speed falls below 1 unit/s: about (20 - 1) / ln(1 / 0.135).
        float travelled = content.AnchoredPosition.Y - 12_000_000f;
        // The formula gives about 9.5; the range leaves room for the float spacing of 1 at this
        // position.
        Assert.InRange(travelled, 8f, 11f);
    }

    [Fact]
    public void ContentMovedByOthersDuringADragKeepsFollowingThePointerFromThere()
    {
        (_, RectTransform content) = MakeVertical(ScrollMovementType.Unrestricted);

        m_Scene.Mouse(300, 200, true);
        m_Scene.Mouse(300, 220, true);
        m_Scene.Mouse(300, 240, true);
        float before = content.AnchoredPosition.Y;
        // By now the drag is under way, so the next 20 of pointer movement counts in full. The
        // outside shift of 1000 must be kept and not undone by a position remembered from the
        // start of the drag.
        content.AnchoredPosition += new Vector2(0, 1000); // a list wrapping round
        m_Scene.Mouse(300, 260, true);

        Assert.Equal(before + 1000f + 20f, content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void APressStopsAFling()
    {
        (ScrollRect scroll, _) = MakeVertical();
        Fling(30, 8);
        // Without a running fling the final check would pass for nothing.
        Assert.NotEqual(0f, scroll.Velocity.Y);

        m_Scene.Mouse(300, 200, true);

        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void ADestroyedContentStopsTheScrollViewWithoutErrors()
    {
        // Opened before the setup, so that errors logged at any point of the test are counted.
        using var log = new LogCapture();
        (ScrollRect scroll, RectTransform content) = MakeVertical();
        Fling(30, 8);
        Zeka.Engine.Scene.SceneObject.Destroy(content.SceneObject);
        m_Scene.Step();
        // Events up to and including the frame of the destruction are forgiven; from here on the
        // inertia, the wheel and the setter must all do nothing.
        m_ChangedFrames.Clear();

        Frames(30);
        m_Scene.World.Input.Enqueue(InputEvent.Wheel(new Vector2(0, -1)));
        scroll.VerticalNormalizedPosition = 0.5f;
        Frames(2);

        Assert.Empty(m_ChangedFrames);
        Assert.Empty(log.Errors);
    }
}
