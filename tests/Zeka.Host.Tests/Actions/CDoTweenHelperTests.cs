/*
 * Checks the values, timing and callbacks of CDoTweenHelper's operations on transforms, images,
 * labels, sliders and canvas groups. Each test starts one or more tweens, steps an ActionWorld
 * without a runner and compares the component with the value expected at that frame. A default
 * step is 0.125 s, so 0.5 s are four frames and 0.25 s are two. Objects or components that an
 * operation can't use give an inactive tween and a warning instead of an exception.
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Engine.UI;
using Zeka.Host.Actions;
using Zeka.Host.UI;

namespace Zeka.Host.Tests.Actions;

public sealed class CDoTweenHelperTests
{
    private readonly CDoTweenHelper m_Helper = new();

    /// <summary>
    /// Expected values come from the engine's own curves, so the tests check that the number
    /// selects the right curve at the right time, not the curve's shape.
    /// </summary>
    private static float Eased(int ease, float t) => EaseCurves.Evaluate((Ease)ease, t);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(24)]
    [InlineData(30)]
    [InlineData(34)]
    public void MovesFollowTheEaseNumberAfterTheirDelay(int ease)
    {
        using var w = new ActionWorld(withRunner: false);
        var parent = new SceneObject("parent", w.World, null);
        // The parent sits away from the origin, so a move in world space would give other local
        // values than the expected ones.
        parent.Transform.Position = new Vector3(100f, 0f, 0f);
        w.Object.Transform.SetParent(parent.Transform, false);
        var calls = new List<SceneObject>();

        m_Helper.LocalMove(w.Object, 8f, 0f, 0f, ease, 1f, calls.Add, 0.25f, false);
        // The delay of 0.25 s is exactly these two frames, and the object must not have moved yet.
        w.Step(2);
        Assert.Equal(Vector3.Zero, w.Object.Transform.LocalPosition);

        for (int frame = 1; frame <= 8; frame++)
        {
            w.Step();
            // Frame n stands at n/8 of the 1 s tween, so frame 8 checks the end value.
            ActionWorld.Near(8f * Eased(ease, frame * ActionWorld.Frame), w.Object.Transform.LocalPosition.X);
        }

        Assert.Equal([w.Object], calls);
        // Further frames must not call back a second time.
        w.Step(4);
        Assert.Single(calls);
    }

    [Fact]
    public void MoveXYZFromModeJumpsToTheEndValueAndComesBackToTheWorldPosition()
    {
        using var w = new ActionWorld(withRunner: false);
        w.Object.Transform.Position = new Vector3(1f, 2f, 3f);
        SceneObject? received = null;

        TweenHandle tween = m_Helper.MoveXYZ(w.Object, 9f, 2f, 3f, 1, 0.5f, go => received = go, 0f, true);

        // The jump happens in the call itself, before any step.
        Assert.Equal(new Vector3(9f, 2f, 3f), w.Object.Transform.Position);
        w.Step(2);
        // Half-way on a linear ease from 9 back to 1 is 5.
        ActionWorld.Near(new Vector3(5f, 2f, 3f), w.Object.Transform.Position);
        w.Step(2);
        ActionWorld.Near(new Vector3(1f, 2f, 3f), w.Object.Transform.Position);
        Assert.Same(w.Object, received);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Three loops that alternate in direction end at the target and not at the start, and the
    /// callback belongs to the whole run, not to one loop.
    /// </summary>
    [Fact]
    public void RotateLoopWaitsThenGoesThereBackAndThereAndCallsBackOnceAtTheEnd()
    {
        using var w = new ActionWorld(withRunner: false);
        int calls = 0;
        var angles = new List<float>();

        m_Helper.RotateLoop(w.Object, 0f, 0f, 90f, 1, 0.5f, 3, _ => calls++, 1f);
        for (int frame = 1; frame <= 24; frame++)
        {
            w.Step();
            angles.Add(w.Object.Transform.EulerAngles.Z);
            // The run ends in frame 20, 8 + 3 * 4, so no call may come up to frame 19.
            if (frame < 20)
            {
                Assert.Equal(0, calls);
            }
        }

        // 8 frames of delay, then three loops of 4 frames each.
        Assert.All(angles[..8], a => Assert.Equal(0f, a, 0.01f));
        // Index i is frame i + 1: frame 12 ends the first loop, frame 14 is half-way back, frame
        // 16 is at the start again and frame 20 ends the third loop.
        Assert.Equal(90f, angles[11], 0.01f);
        Assert.Equal(45f, angles[13], 0.01f);
        Assert.Equal(0f, angles[15], 0.01f);
        Assert.Equal(90f, angles[19], 0.01f);
        Assert.Equal(90f, angles[23], 0.01f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Samples come every two frames, half a loop. Half-way the fade from 1 to 0 has covered three
    /// quarters, hence 0.25; the second loop passes the same values in reverse. Both loop types
    /// expect the same list.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0.25f, 0f, 0.25f, 1f })]
    [InlineData(1, new[] { 0.25f, 0f, 0.25f, 1f })]
    public void FadeLoopOfALabelGoesThereAndBackWhateverTheLoopType(int loopType, float[] alphaEveryTwoFrames)
    {
        using var w = new ActionWorld(withRunner: false);
        var obj = new SceneObject("label", w.World, new RectTransform());
        Text label = obj.AddComponent<Text>();

        m_Helper.FadeLoop(obj, 0f, 0.5f, 2, null, loopType, 0f);

        foreach (float expected in alphaEveryTwoFrames)
        {
            w.Step(2);
            ActionWorld.Near(expected, label.Color.A);
        }
    }

    [Fact]
    public void FadeLoopOfAnImageFollowsTheLoopType()
    {
        using var w = new ActionWorld(withRunner: false);
        var obj = new SceneObject("image", w.World, new RectTransform());
        Image image = obj.AddComponent<Image>();
        int calls = 0;

        m_Helper.FadeLoop(obj, 0f, 0.5f, 2, _ => calls++, (int)LoopType.Restart, 0f);
        // Three of the loop's four frames, so the curve is read at 0.75.
        w.Step(3);
        ActionWorld.Near(1f - Eased(0, 0.75f), image.Color.A);

        // Restarted: a frame into the second loop it is back near the start (there and back would be near 0).
        w.Step(2);
        ActionWorld.Near(1f - Eased(0, 0.25f), image.Color.A);
        // Frame 8 ends the second loop. A restarted loop ends at the target of 0, where a
        // returning one would be back at 1.
        w.Step(3);
        ActionWorld.Near(0f, image.Color.A);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Fade picks one component: the Image if there is one, else a CUIText. A plain Text isn't
    /// accepted, so that call gives an inactive handle, a warning and no callback.
    /// </summary>
    [Fact]
    public void FadeTakesTheImageFirstThenALanguageLabelButNotAPlainLabel()
    {
        using var w = new ActionWorld(withRunner: false);
        var both = new SceneObject("both", w.World, new RectTransform());
        Image image = both.AddComponent<Image>();
        CUIText bothLabel = both.AddComponent<CUIText>();
        var language = new SceneObject("language", w.World, new RectTransform());
        CUIText languageLabel = language.AddComponent<CUIText>();
        var plain = new SceneObject("plain", w.World, new RectTransform());
        Text plainLabel = plain.AddComponent<Text>();
        var calls = new List<SceneObject>();

        m_Helper.Fade(both, 0.2f, 0.25f, calls.Add, 0f);
        m_Helper.Fade(language, 0.2f, 0.25f, calls.Add, 0f);
        TweenHandle none = m_Helper.Fade(plain, 0.2f, 0.25f, calls.Add, 0f);
        w.Step(4);

        ActionWorld.Near(0.2f, image.Color.A);
        // The label beside the image keeps its full alpha, so only one of the two is faded.
        Assert.Equal(1f, bothLabel.Color.A);
        ActionWorld.Near(0.2f, languageLabel.Color.A);
        Assert.Equal(1f, plainLabel.Color.A);
        Assert.False(none.IsActive);
        Assert.Equal([both, language], calls);
        Assert.True(w.Log.Contains(LogLevel.Warning, "Tween not started"));
    }

    /// <summary>
    /// Unlike Fade, the colour tweens accept a plain Text when there is no Image.
    /// </summary>
    [Fact]
    public void ColourTweensTakeTheImageOrElseAnyTextLabel()
    {
        using var w = new ActionWorld(withRunner: false);
        var imageObj = new SceneObject("image", w.World, new RectTransform());
        Image image = imageObj.AddComponent<Image>();
        var labelObj = new SceneObject("label", w.World, new RectTransform());
        Text label = labelObj.AddComponent<Text>();
        int calls = 0;

        m_Helper.TweenColor(imageObj, 1f, 0f, 0f, 0.5f, 0.25f, _ => calls++, 0f);
        m_Helper.TweenColorLoop(labelObj, 0f, 0f, 1f, 1f, 0.25f, 2, _ => calls++, (int)LoopType.Yoyo, 0.25f);
        w.Step(4);
        Assert.Equal(new Zeka.Engine.Rendering.Color(1f, 0f, 0f, 0.5f), image.Color);
        // Two frames of delay and two of the first loop bring the label to blue; the two frames
        // after that bring it back to white.
        Assert.Equal(new Zeka.Engine.Rendering.Color(0f, 0f, 1f, 1f), label.Color);
        w.Step(2);
        Assert.Equal(Zeka.Engine.Rendering.Color.White, label.Color);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void RectTweensMoveAnchoredPositionSizeAndScaleWithZToZero()
    {
        using var w = new ActionWorld(withRunner: false);
        var rect = new RectTransform();
        var obj = new SceneObject("rect", w.World, rect);
        var calls = new List<string>();

        m_Helper.Move(obj, 30f, -12.5f, 1, 0.5f, _ => calls.Add("move"), 0f, false);
        m_Helper.DOSizeDelta(obj, 200.5f, 50f, 1, 0.5f, _ => calls.Add("size"));
        // ScaleXY takes no z value and drives z to 0, as the final scale of (2, 3, 0) shows.
        m_Helper.ScaleXY(obj, 2f, 3f, 1, 0.5f, _ => calls.Add("scale"), 0f);
        w.Step(2);
        ActionWorld.Near(15f, rect.AnchoredPosition.X);
        ActionWorld.Near(-6.25f, rect.AnchoredPosition.Y);
        w.Step(2);

        Assert.Equal(new Vector2(30f, -12.5f), rect.AnchoredPosition);
        Assert.Equal(new Vector2(200.5f, 50f), rect.SizeDelta);
        Assert.Equal(new Vector3(2f, 3f, 0f), rect.LocalScale);
        // All three tweens end in the same frame and call back in the order in which they were
        // started.
        Assert.Equal(["move", "size", "scale"], calls);
    }

    [Fact]
    public void ScaleLoopsAndSliderValuesAreNotSnapped()
    {
        using var w = new ActionWorld(withRunner: false);
        var sliderObj = new SceneObject("slider", w.World, new RectTransform());
        Slider slider = sliderObj.AddComponent<Slider>();
        int done = 0;

        // Each incremental loop adds the same step of 1 to the scale, so three loops go from 1
        // over 2 and 3 to 4.
        m_Helper.ScaleXYZLoop(w.Object, 2f, 2f, 2f, 1, 0.25f, 3, _ => done++, (int)LoopType.Incremental, 0f);
        m_Helper.DoValue(sliderObj, 0.37f, 0.25f, _ => done++);
        w.Step(2);
        // The fraction must survive; a value snapped to whole numbers would give 0.
        ActionWorld.Near(0.37f, slider.Value);
        w.Step(4);

        ActionWorld.Near(new Vector3(4f, 4f, 4f), w.Object.Transform.LocalScale);
        Assert.Equal(2, done);
    }

    [Fact]
    public void FadeGroupCallsBackOnlyWhenGiven()
    {
        using var w = new ActionWorld(withRunner: false);
        var obj = new SceneObject("group", w.World, new RectTransform());
        CanvasGroup group = obj.AddComponent<CanvasGroup>();
        int calls = 0;

        // Here the delay comes before the callback. Two frames of delay and two of fading fill the
        // four steps below, and the null callback must cause no error.
        m_Helper.FadeGroup(obj, 0.5f, 0.25f, 0.25f, null);
        w.Step(4);
        ActionWorld.Near(0.5f, group.Alpha);

        m_Helper.FadeGroup(obj, 0f, 0.25f, 0f, _ => calls++);
        w.Step(2);
        ActionWorld.Near(0f, group.Alpha);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TextWritesOutOverSpacesAndChineseTextNeedsALanguageLabel()
    {
        using var w = new ActionWorld(withRunner: false);
        var obj = new SceneObject("label", w.World, new RectTransform());
        CUIText label = obj.AddComponent<CUIText>();
        label.Content = "old text";
        var plain = new SceneObject("plain", w.World, new RectTransform());
        plain.AddComponent<Text>();
        var calls = new List<SceneObject>();

        // The existing text is longer than the new one, so leftovers of it would show in the
        // results.
        m_Helper.Text(obj, "<b>abcd</b>", 0.5f, calls.Add, true);
        w.Step(2);
        // Out-quad at half time: three of the four letters, the tags kept whole.
        Assert.Equal("<b>abc </b>", label.Content);
        w.Step(2);
        Assert.Equal("<b>abcd</b>", label.Content);
        Assert.Equal([obj], calls);

        // Without a CUIText the result is null, not an inactive tween, and the callback isn't
        // called, as the final list of two entries confirms.
        Assert.Null(m_Helper.ChineseText(plain, "abcd", 0.5f, calls.Add, false));
        Assert.NotNull(m_Helper.ChineseText(obj, "xy", 0.25f, calls.Add, false));
        w.Step(4);
        Assert.Equal("xy", label.Content);
        Assert.Equal([obj, obj], calls);
    }

    /// <summary>
    /// The callback gets one value per update, starting with the first step and not with the start
    /// value, and stops at the end.
    /// </summary>
    [Fact]
    public void NumberHandsEveryUpdateRisingToTheFinalValue()
    {
        using var w = new ActionWorld(withRunner: false);
        var values = new List<float>();

        m_Helper.Number(0f, 10f, 1f, values.Add);
        w.Step(12);

        // One second is eight frames, so the last four of the twelve steps must add nothing.
        Assert.Equal(8, values.Count);
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.True(values[0] > 0f);
        Assert.Equal(10f, values[^1]);
    }

    [Fact]
    public void NumberOverOneSecondAtSixtyFramesHandsSixtyRisingValues()
    {
        using var w = new ActionWorld(withRunner: false);
        var values = new List<float>();

        m_Helper.Number(0f, 10f, 1f, values.Add);
        // The ten spare frames would expose an extra update caused by rounding in the sum of sixty
        // small steps.
        w.Step(70, 1f / 60f);

        Assert.Equal(60, values.Count);
        // Compares neighbours strictly, so a repeated last value would fail too.
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second > p.First), string.Join(", ", values.TakeLast(3)));
        Assert.Equal(10f, values[^1]);
    }

    /// <summary>
    /// A killed tween stays where it is and doesn't call back, and Pause on an object leaves its
    /// tween running.
    /// </summary>
    [Fact]
    public void KillStopsWithoutCompletingAndPauseChangesNothing()
    {
        using var w = new ActionWorld(withRunner: false);
        var other = new SceneObject("other", w.World, null);
        int calls = 0;

        TweenHandle killed = m_Helper.ScaleXYZ(w.Object, 3f, 3f, 3f, 1, 0.5f, _ => calls++, 0f);
        TweenHandle running = m_Helper.LocalMove(other, 4f, 0f, 0f, 1, 0.5f, _ => calls++, 0f, false);
        w.Step(2);
        m_Helper.Kill(killed);
        // Killing an ended tween again, or passing null, must be harmless.
        m_Helper.Kill(killed);
        m_Helper.Kill(null);
        m_Helper.Pause(other);
        w.Step(2);

        // Stopped half-way from 1 to 3.
        ActionWorld.Near(new Vector3(2f, 2f, 2f), w.Object.Transform.LocalScale);
        ActionWorld.Near(4f, other.Transform.LocalPosition.X);
        Assert.Equal(1, calls);
        m_Helper.Kill(running);

        // One tween loops without end and the other is still in its delay, so KillAll has to reach
        // both kinds.
        TweenHandle a = m_Helper.LocalMoveLoop(w.Object, 1f, 0f, 0f, 1, 0.25f, -1, _ => calls++, 0f, false);
        TweenHandle b = m_Helper.Rotate(other, 0f, 90f, 0f, 1, 0.25f, _ => calls++, 0.5f);
        m_Helper.KillAll();
        w.Step(10);
        Assert.False(a.IsActive || b.IsActive);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// A handle stays bound to the tween it was made for, even after the pool has given that object
    /// to another tween.
    /// </summary>
    [Fact]
    public void AnOldLocalMoveHandleCannotTouchTheTweenThatReusesItsObject()
    {
        using var w = new ActionWorld(withRunner: false);
        var calls = new List<SceneObject>();
        Action<SceneObject> done = calls.Add;

        TweenHandle first = m_Helper.LocalMove(w.Object, 1f, 0f, 0f, 1, 0.25f, done, 0f, false);
        w.Step(4);
        Assert.False(first.IsActive);

        // The ended tween has gone back to the pool, so this one reuses its object.
        TweenHandle second = m_Helper.LocalMove(w.Object, 5f, 0f, 0f, 1, 0.25f, done, 0f, false);
        // If these calls reached the second tween, it would wait 10 s, loop forever and lose its
        // callback, and the checks below would fail.
        first.SetDelay(10f).SetLoops(-1).OnComplete((Action<SceneObject>?)null, null);
        m_Helper.Kill(first);
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);

        w.Step(3);
        ActionWorld.Near(5f, w.Object.Transform.LocalPosition.X);
        Assert.Equal([w.Object, w.Object], calls);
        Assert.False(second.IsActive);
        Assert.False(default(TweenHandle).IsActive);
    }

    [Fact]
    public void LocalMoveWithACallbackAllocatesNothingPerTweenOnceWarm()
    {
        using var w = new ActionWorld(withRunner: false);
        int calls = 0;
        Action<SceneObject> done = _ => calls++;

        void Run(int tweens)
        {
            for (int i = 0; i < tweens; i++)
            {
                // Target and last flag vary with i, so the result doesn't depend on one fixed set
                // of arguments.
                m_Helper.LocalMove(w.Object, i % 5, 1f, 0f, 1, 0.05f, done, 0f, i % 2 == 0);
                // Four frames of 1/60 s outlast the 0.05 s tween, so its object is free before the
                // next one starts.
                w.Step(4, 1f / 60f);
            }
        }

        // Fills the pool first; only the 500 tweens after it are measured.
        Run(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(500);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 20 + 500 callbacks prove that each tween ran to its end.
        Assert.Equal(520, calls);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Covers a null object, a destroyed one, and a live one that lacks the rect, slider, canvas
    /// group or label which the operation needs.
    /// </summary>
    [Fact]
    public void AMissingObjectOrComponentGivesAnInactiveTweenThatNeverCallsBack()
    {
        using var w = new ActionWorld(withRunner: false);
        var gone = new SceneObject("gone", w.World, null);
        SceneObject.Destroy(gone);
        int calls = 0;

        TweenHandle[] tweens =
        [
            m_Helper.MoveXYZ(null!, 1f, 1f, 1f, 0, 0.25f, _ => calls++, 0f, true),
            m_Helper.ScaleXYZ(gone, 2f, 2f, 2f, 0, 0.25f, _ => calls++, 0f),
            m_Helper.Move(w.Object, 1f, 1f, 0, 0.25f, _ => calls++, 0f, false),
            m_Helper.DoValue(w.Object, 1f, 0.25f, _ => calls++),
            m_Helper.FadeGroup(w.Object, 0f, 0.25f, 0f, _ => calls++),
        ];
        Tween text = m_Helper.Text(w.Object, "abc", 0.25f, _ => calls++, false);
        w.Step(4);

        Assert.All(tweens, t => Assert.False(t.IsActive));
        Assert.False(text.IsActive);
        Assert.Equal(0, calls);
        // One warning for each of the five handles and one for the text, six in all.
        Assert.Equal(tweens.Length + 1, w.Log.Count(LogLevel.Warning, "Tween not started"));
    }
}
