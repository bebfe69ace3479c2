/*
 * Checks how InputState turns queued input events into per-frame state: pointer, touches, keys,
 * text, wheel and the event list. Each test enqueues events and then calls Step, which advances
 * the World that owns the InputState, so assertions read the state as that frame left it. Pressed
 * and released flags, text and scroll last for one step, while held buttons, held keys and live
 * touches carry over. xUnit builds a new instance per test, so no World is shared between them.
 */
using System.Numerics;
using System.Text;
using Zeka.Engine.Input;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Engine.Tests.Input;

/// <summary>The polled state is what the frame's queued events leave, applied in order.</summary>
public sealed class InputStateTests
{
    private readonly World m_World = new();

    private InputState Input => m_World.Input;

    private void Step() => m_World.Step(1f / 60f);

    [Fact]
    public void APressAndReleaseInsideOneFrameShowAsBothAndTheMouseIsTouchZero()
    {
        Input.Enqueue(InputEvent.MouseMove(new Vector2(10, 20)));
        Input.Enqueue(InputEvent.MouseDown(new Vector2(10, 20)));
        Step();
        Assert.True(Input.PointerPressedThisFrame && Input.PointerHeld);
        // The move to (10, 20) came in the same frame as the press, yet the delta is zero:
        // movement before the press does not count towards the touch.
        Assert.Equal(new Touch(0, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began), Assert.Single(Input.Touches));

        Input.Enqueue(InputEvent.MouseMove(new Vector2(15, 20)));
        Step();
        // The delta is measured from the previous frame's position: 15 - 10 = 5 on x.
        Assert.Equal(new Touch(0, new Vector2(15, 20), new Vector2(5, 0), TouchPhase.Moved), Assert.Single(Input.Touches));
        Assert.Equal(new Vector2(5, 0), Input.PointerDelta);
        // A step without events keeps the touch alive and only changes its phase.
        Step();
        Assert.Equal(TouchPhase.Stationary, Assert.Single(Input.Touches).Phase);

        // One frame ends the held touch and then begins and ends another. Both edge flags are set
        // and the button finishes up; the one touch reported is the new one, in Began.
        Input.Enqueue(InputEvent.MouseUp(new Vector2(15, 20)));
        Input.Enqueue(InputEvent.MouseDown(new Vector2(15, 20)));
        Input.Enqueue(InputEvent.MouseUp(new Vector2(15, 20)));
        Step();
        Assert.Equal((true, true, false), (Input.PointerPressedThisFrame, Input.PointerReleasedThisFrame, Input.PointerHeld));
        Assert.Equal(TouchPhase.Began, Assert.Single(Input.Touches).Phase);
        // The event list keeps all three events even though the polled state merges them.
        Assert.Equal(3, Input.Events.Count);

        // The end of a touch that began and ended in one frame shows in the next one, then the touch is gone.
        Step();
        Assert.Equal(TouchPhase.Ended, Assert.Single(Input.Touches).Phase);
        // Only the touch phase is carried into this frame. The button flags belong to the frame
        // whose events set them, so they are already clear.
        Assert.False(Input.PointerPressedThisFrame || Input.PointerReleasedThisFrame);
        Step();
        Assert.Empty(Input.Touches);
        Assert.Empty(Input.Events);
    }

    [Fact]
    public void FingersGoThroughTheirPhasesAndOnlyTheLeftButtonMakesATouch()
    {
        // The right button counts as held but leaves PointerHeld false and adds no touch, which is
        // why finger 5 is the single one found.
        Input.Enqueue(InputEvent.MouseDown(new Vector2(1, 1), PointerButton.Right));
        Input.Enqueue(InputEvent.TouchDown(5, new Vector2(100, 100)));
        Step();
        Assert.True(Input.IsButtonHeld(PointerButton.Right));
        Assert.False(Input.PointerHeld);
        Assert.Equal(5, Assert.Single(Input.Touches).FingerId);

        Input.Enqueue(InputEvent.TouchDown(6, new Vector2(200, 100)));
        Input.Enqueue(InputEvent.TouchMove(5, new Vector2(110, 100)));
        Step();
        // Finger 5 stays first although the event for finger 6 was queued before its move.
        Assert.Equal(new[] { (5, TouchPhase.Moved), (6, TouchPhase.Began) }, Input.Touches.Select(t => (t.FingerId, t.Phase)));

        // A lifted and a cancelled finger both stay listed for this one frame, so a reader polling
        // once per frame still sees how each ended.
        Input.Enqueue(InputEvent.TouchUp(5, new Vector2(120, 100)));
        Input.Enqueue(InputEvent.TouchCancel(6, new Vector2(200, 100)));
        Input.Enqueue(InputEvent.MouseUp(new Vector2(1, 1), PointerButton.Right));
        Step();
        Assert.Equal(new[] { (5, TouchPhase.Ended), (6, TouchPhase.Canceled) }, Input.Touches.Select(t => (t.FingerId, t.Phase)));
        // No move event led here from (110, 100): the position comes from the up event itself.
        Assert.Equal(new Vector2(120, 100), Input.GetTouch(0).Position);
        Assert.False(Input.IsButtonHeld(PointerButton.Right));
        Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void KeysTextAndWheelBetweenTwoFramesAllArrive()
    {
        // Key A goes down and up before the step, so it must show as pressed and released but not
        // held; LeftShift stays down.
        Input.Enqueue(InputEvent.KeyDown(KeyCode.A));
        Input.Enqueue(InputEvent.Text(new Rune('a')));
        Input.Enqueue(InputEvent.KeyUp(KeyCode.A));
        Input.Enqueue(InputEvent.KeyDown(KeyCode.LeftShift));
        Input.Enqueue(InputEvent.Text(new Rune('É')));
        Input.Enqueue(InputEvent.Text(new Rune(0x1F600)));
        Input.Enqueue(InputEvent.Wheel(new Vector2(0, 1)));
        Input.Enqueue(InputEvent.Wheel(new Vector2(0.5f, 2)));
        Step();

        // U+1F600 takes two UTF-16 units, so the three runes make a string of four chars, in the
        // order they were queued.
        Assert.Equal("aÉ\U0001F600", Input.TextThisFrame);
        Assert.True(Input.KeyPressedThisFrame(KeyCode.A) && Input.KeyReleasedThisFrame(KeyCode.A) && !Input.IsKeyHeld(KeyCode.A));
        Assert.True(Input.IsKeyHeld(KeyCode.LeftShift) && Input.KeyPressedThisFrame(KeyCode.LeftShift));
        // Wheel events within a frame add up: (0 + 0.5, 1 + 2) = (0.5, 3).
        Assert.Equal(new Vector2(0.5f, 3), Input.ScrollDelta);

        // A repeat of a held key is listed in Events but is not a new press.
        Input.Enqueue(InputEvent.KeyDown(KeyCode.LeftShift, isRepeat: true));
        Step();
        Assert.Equal("", Input.TextThisFrame);
        Assert.Equal(Vector2.Zero, Input.ScrollDelta);
        Assert.True(Input.IsKeyHeld(KeyCode.LeftShift) && !Input.KeyPressedThisFrame(KeyCode.LeftShift));
        Assert.True(Assert.Single(Input.Events).IsRepeat);
    }

    [Fact]
    public void TheOldPerFrameSettersBecomeEvents()
    {
        // The setters take the whole current state, and the events come from its difference to the
        // state set before.
        Input.SetPointer(new Vector2(3, 4), true);
        Input.SetTouches([(2, new Vector2(50, 50))]);
        Step();
        Assert.Equal(
            new[] { InputEvent.MouseMove(new Vector2(3, 4)), InputEvent.MouseDown(new Vector2(3, 4)), InputEvent.TouchDown(2, new Vector2(50, 50)) },
            Input.Events);

        // The same state again makes no events, and the button stays held without them.
        Input.SetPointer(new Vector2(3, 4), true);
        Input.SetTouches([(2, new Vector2(50, 50))]);
        Step();
        Assert.Empty(Input.Events);
        Assert.True(Input.PointerHeld);

        // The pointer has not moved, so only MouseUp follows. Finger 2 is missing from the new
        // list, which ends it at its last known position.
        Input.SetPointer(new Vector2(3, 4), false);
        Input.SetTouches([]);
        Step();
        Assert.Equal(new[] { InputEvent.MouseUp(new Vector2(3, 4)), InputEvent.TouchUp(2, new Vector2(50, 50)) }, Input.Events);
    }

    [Fact]
    public void EventsThatAreNotNumbersOrPastTheFrameLimitAreDroppedWithALogLine()
    {
        var sink = new MemoryLogSink();
        EngineLog.AddSink(sink);
        try
        {
            // Values that are not finite are refused on entry and take no place in the frame's
            // limit; the loop then queues ten moves more than fit.
            Input.Enqueue(InputEvent.MouseDown(new Vector2(float.NaN, 0)));
            Input.Enqueue(InputEvent.Wheel(new Vector2(0, float.PositiveInfinity)));
            for (int i = 0; i < InputState.MaxEventsPerFrame + 10; i++)
            {
                Input.Enqueue(InputEvent.MouseMove(new Vector2(i, 0)));
            }

            Step();
            Assert.Equal(InputState.MaxEventsPerFrame, Input.Events.Count);
            Assert.False(Input.PointerHeld);
            // The earliest events are kept and the late ones dropped: with a limit of 1024, the
            // last move applied is x = 1023.
            Assert.Equal(new Vector2(InputState.MaxEventsPerFrame - 1, 0), Input.PointerPosition);
            Assert.True(sink.Contains(LogLevel.Warning, "refused"));
            Assert.True(sink.Contains(LogLevel.Warning, "10 events past 1024"));

            // The limit counts per frame, so an overflow does not block the events of the next
            // one.
            Input.Enqueue(InputEvent.MouseDown(new Vector2(1, 1)));
            Step();
            Assert.True(Input.PointerHeld);
        }
        finally
        {
            // The sink was added through the static EngineLog, so without this it would go on
            // receiving log lines from later tests.
            EngineLog.RemoveSink(sink);
        }
    }
}
