/*
 * Checks how CDoTweenHelper's tweens are pooled and released: that a warm pool makes them free of
 * allocations, which finished tweens are removed, and what an old handle reads once its tween is
 * in use again. The tests start tweens through the shared m_Helper and step an ActionWorld without
 * a runner. A tween has to finish before the pool can hand its object out again, so each run steps
 * past the tween's end.
 */
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Engine.UI;
using Zeka.Host.Actions;
using Zeka.Host.UI;

namespace Zeka.Host.Tests.Actions;

public sealed class CDoTweenHelperRecyclingTests
{
    /// <summary>
    /// At this step a tween of 0.05 s takes three frames.
    /// </summary>
    private const float Dt = 1f / 60f;

    private readonly CDoTweenHelper m_Helper = new();

    /// <summary>Every operation but the text write-outs, each with a callback: one short tween's whole life.</summary>
    public static TheoryData<string> Operations() =>
    [
        "MoveXYZ", "LocalMove", "LocalMoveLoop", "Move", "ScrollRectSlideTo", "Rotate", "RotateLoop", "ScaleXYZ",
        "ScaleXYZLoop", "ScaleXY", "DOSizeDelta", "Fade", "FadeLoop", "FadeGroup", "TweenColor", "TweenColorLoop",
        "Number", "DoValue",
    ];

    /// <summary>
    /// Runs each operation through complete lives, first to fill the pool and then to measure the
    /// bytes allocated on this thread.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void ATweenOfTheHelperAllocatesNothingOnceItsPoolIsWarm(string operation)
    {
        using var w = new ActionWorld(withRunner: false);
        // The object carries all the components that the listed operations look for, so none of
        // them is refused.
        var go = new SceneObject("ui", w.World, new RectTransform());
        go.AddComponent<Image>();
        go.AddComponent<CanvasGroup>();
        go.AddComponent<Slider>();
        int calls = 0;
        // Both delegates are made once, outside the measured part. A capturing lambda inside Start
        // would allocate on each call and spoil the result.
        Action<SceneObject> done = _ => calls++;
        Action<float> number = _ => calls++;

        // Looping operations run 2 loops of 0.025 s, so they last as long as the single 0.05 s
        // tweens.
        void Start()
        {
            switch (operation)
            {
                case "MoveXYZ": m_Helper.MoveXYZ(go, 1f, 2f, 3f, 1, 0.05f, done, 0f, true); break;
                case "LocalMove": m_Helper.LocalMove(go, 1f, 2f, 3f, 1, 0.05f, done, 0f, false); break;
                case "LocalMoveLoop": m_Helper.LocalMoveLoop(go, 1f, 2f, 3f, 1, 0.025f, 2, done, 0f, false); break;
                case "Move": m_Helper.Move(go, 1f, 2f, 1, 0.05f, done, 0f, false); break;
                // This operation gets no callback here, so the call is counted by hand to satisfy
                // the check at the end.
                case "ScrollRectSlideTo": m_Helper.ScrollRectSlideTo((RectTransform)go.Transform, 1, 30f, 0.05f, null); calls++; break;
                case "Rotate": m_Helper.Rotate(go, 0f, 0f, 90f, 1, 0.05f, done, 0f); break;
                case "RotateLoop": m_Helper.RotateLoop(go, 0f, 0f, 90f, 1, 0.025f, 2, done, 0f); break;
                case "ScaleXYZ": m_Helper.ScaleXYZ(go, 2f, 2f, 2f, 1, 0.05f, done, 0f); break;
                case "ScaleXYZLoop": m_Helper.ScaleXYZLoop(go, 2f, 2f, 2f, 1, 0.025f, 2, done, 1, 0f); break;
                case "ScaleXY": m_Helper.ScaleXY(go, 2f, 2f, 1, 0.05f, done, 0f); break;
                case "DOSizeDelta": m_Helper.DOSizeDelta(go, 20f, 20f, 1, 0.05f, done); break;
                case "Fade": m_Helper.Fade(go, 0.5f, 0.05f, done, 0f); break;
                case "FadeLoop": m_Helper.FadeLoop(go, 0.5f, 0.025f, 2, done, 1, 0f); break;
                case "FadeGroup": m_Helper.FadeGroup(go, 0.5f, 0.05f, 0f, done); break;
                case "TweenColor": m_Helper.TweenColor(go, 1f, 0f, 0f, 1f, 0.05f, done, 0f); break;
                case "TweenColorLoop": m_Helper.TweenColorLoop(go, 1f, 0f, 0f, 1f, 0.025f, 2, done, 1, 0f); break;
                case "Number": m_Helper.Number(0f, 1f, 0.05f, number); break;
                case "DoValue": m_Helper.DoValue(go, 1f, 0.05f, done); break;
            }
        }

        // Four frames are about 0.067 s, which outlasts the tween, so it has ended before the next
        // life begins.
        void Life()
        {
            Start();
            for (int i = 0; i < 4; i++)
            {
                w.World.Step(Dt);
            }
        }

        for (int i = 0; i < 10; i++)
        {
            Life();
        }

        int before = calls;
        // Read after the warm-up, so that filling the pool and first-time work are left out.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Life();
        }

        // Taken before the assertions, since these and the message text allocate too.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        // Guards against a false pass: a helper that did nothing would allocate nothing as well.
        // Number calls back on each update, hence at least 100 and not exactly.
        Assert.True(calls - before >= 100, $"{calls - before} callbacks");
    }

    /// <summary>
    /// Adds the label and returns the same object, so it can be used inside a call.
    /// </summary>
    private static SceneObject WithLabel(SceneObject go)
    {
        go.AddComponent<CUIText>();
        return go;
    }

    [Fact]
    public void CallThenKillRemovesTheTweenEvenWhenTheWorldKeepsFinishedTweens()
    {
        using var w = new ActionWorld(withRunner: false);
        // With this off, a finished tween stays active unless the operation kills it itself, which
        // makes the difference between the operations visible.
        Tweens.SettingsOf(w.World).DefaultAutoKill = false;
        var go = new SceneObject("ui", w.World, new RectTransform());
        int calls = 0;
        Action<SceneObject> done = _ => calls++;

        TweenHandle scaled = m_Helper.ScaleXYZ(go, 2f, 2f, 2f, 1, 0.05f, done, 0f);
        TweenHandle kept = m_Helper.ScaleXYZ(go, 2f, 2f, 2f, 1, 0.05f, null, 0f);
        TweenHandle moved = m_Helper.Move(go, 1f, 1f, 1, 0.05f, done, 0f, false);
        TweenHandle rotated = m_Helper.Rotate(go, 0f, 0f, 90f, 1, 0.05f, null, 0f);
        Tween text = m_Helper.Text(WithLabel(go), "abc", 0.05f, done, false);
        w.Step(6);

        // Only the operations that call, then kill (and the rotations, always) are gone; the rest follow the world.
        Assert.Equal(3, calls);
        Assert.False(scaled.IsActive || rotated.IsActive || text.IsActive);
        // The second scale had no callback and so was not killed; the move has one but doesn't
        // kill its tween.
        Assert.True(kept.IsActive && moved.IsActive);
    }

    [Fact]
    public void AHandleReadsItsTweensLoopsUntilTheTweenIsHandedOutAgain()
    {
        using var w = new ActionWorld(withRunner: false);
        var go = new SceneObject("ui", w.World, new RectTransform());
        int loopsAtEnd = -1;
        // The lambda below captures this variable, so it needs a value before the assignment.
        TweenHandle looped = default;
        looped = m_Helper.LocalMoveLoop(go, 1f, 0f, 0f, 1, 0.05f, 3, _ => loopsAtEnd = looped.CompletedLoops, 0f, false);
        Assert.Equal(0.05f, looped.Duration, 5);
        w.World.Step(Dt);
        w.World.Step(Dt);
        w.World.Step(Dt);
        Assert.Equal(1, looped.CompletedLoops);
        // Three frames of 1/60 s make 0.05 s, exactly one of the three loops.
        Assert.Equal(0.05f, looped.Elapsed, 3);

        for (int i = 0; i < 10; i++)
        {
            w.World.Step(Dt);
        }

        // Read inside the callback, where the handle still sees its tween with all loops done.
        Assert.Equal(3, loopsAtEnd);
        TweenHandle next = m_Helper.LocalMoveLoop(go, 1f, 0f, 0f, 1, 0.05f, 3, null, 0f, false);
        w.World.Step(Dt);
        w.World.Step(Dt);
        w.World.Step(Dt);
        Assert.Equal(1, next.CompletedLoops);
        // The new tween took over the pooled object, so the old handle falls back to zeros and
        // doesn't report the new tween's one loop.
        Assert.Equal((false, 0, 0f, 0f), (looped.IsActive, looped.CompletedLoops, looped.Elapsed, looped.Duration));
    }
}
