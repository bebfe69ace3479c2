/*
 * Runs Lua chunks in a ScriptedWorld and compares what they start with the ease curves, the scene
 * and the values they leave in Lua globals. The optional callback builds the scene before the
 * script's init runs, so init can find its objects by name. Tests advance time with Step, at 60
 * frames a second, and read results back through Eval, Strings or GetGlobal. The first half covers
 * the tween helper, the second half CCombinationAnimation and how it reports its end to a script
 * table.
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Engine.UI;
using Zeka.Host.Actions;
using Zeka.Host.Actions.Animation;
using Zeka.Host.Actions.Containers;
using Zeka.Host.Pool;
using Zeka.Scripting;
using Zeka.Host.UI;
using Zeka.Scripting.Bindings;
using static Zeka.Host.Tests.Actions.AnimationItems;

namespace Zeka.Host.Tests.Actions;

/// <summary>Tweens and animations driven by real Lua scripts in a world started through <c>CMain</c>.</summary>
public sealed class ScriptedActionTests
{
    /// <summary>
    /// The scripts below name the helper, Ease, LoopType and EaseCurves directly and call members
    /// on the handles they get back, all of which goes through these bindings.
    /// </summary>
    [Theory]
    [InlineData(typeof(CDoTweenHelper))]
    [InlineData(typeof(CUIText))]
    [InlineData(typeof(Tween))]
    [InlineData(typeof(TweenHandle))]
    [InlineData(typeof(Ease))]
    [InlineData(typeof(LoopType))]
    [InlineData(typeof(EaseCurves))]
    public void TheTweenFacadeTheTweenTypesAndTheLanguageLabelHaveGeneratedBindings(Type type) => Assert.True(ScriptBindings.IsBound(type));

    /// <summary>
    /// Three tweens run side by side with different timing. The mover waits 0.25 s and then takes 1
    /// s, the fader takes 0.5 s, and the pulse swings between scale 1 and 2 without end.
    /// </summary>
    [Fact]
    public void ALuaScriptPlaysAMoveAFadeAndALoopingScaleThatFollowTheEaseCurves()
    {
        using var w = new ScriptedWorld("""
            luaMain = {}
            ended = {}
            local helper = Host.CDoTweenHelper()
            local function done(go) table.insert(ended, go.Name) end
            function luaMain:init()
              local find = Host.SceneObject.FindByName
              helper:LocalMove(find('mover'), 12, -6, 0, 9, 1.0, done, 0.25, false)
              helper:Fade(find('fader'), 0.2, 0.5, done, 0)
              pulse = helper:ScaleXYZLoop(find('pulse'), 2, 2, 2, 7, 0.5, -1, done, 1, 0)
            end
            """, world =>
        {
            new SceneObject("mover", world, null);
            new SceneObject("fader", world, new RectTransform()).AddComponent<Image>();
            new SceneObject("pulse", world, null);
        });
        Transform mover = SceneObject.FindByName("mover")!.Transform;
        Image fader = SceneObject.FindByName("fader")!.GetComponent<Image>()!;
        Transform pulse = SceneObject.FindByName("pulse")!.Transform;

        int frame = 0;
        // The samples fall into the mover's delay, its motion and the time after its end, and into
        // both directions of the pulse. They are absolute frame numbers, so each Step advances
        // only by the difference.
        foreach (int sample in new[] { 10, 20, 40, 50, 70, 85, 100 })
        {
            w.Step(sample - frame);
            frame = sample;
            float t = frame * ScriptedWorld.Frame;

            // Clamping holds the expected value at 0 during the delay and at 1 after the end at
            // 1.25 s.
            float moved = EaseCurves.Evaluate(Ease.OutCubic, Math.Clamp(t - 0.25f, 0f, 1f));
            ActionWorld.Near(new Vector3(12f * moved, -6f * moved, 0f), mover.LocalPosition, 1e-3f);
            ActionWorld.Near(1f - (0.8f * EaseCurves.Evaluate(Ease.Unset, Math.Min(t / 0.5f, 1f))), fader.Color.A, 1e-3f);

            int loop = (int)(t / 0.5f);
            float phase = (t - (loop * 0.5f)) / 0.5f;
            // Odd loops run backwards. At frame 40, t is 0.667, so loop is 1, phase is 0.333 and
            // the curve is read at 0.667.
            float grown = EaseCurves.Evaluate(Ease.InOutQuad, loop % 2 == 0 ? phase : 1f - phase);
            ActionWorld.Near(Vector3.One * (1f + grown), pulse.LocalScale, 1e-3f);
        }

        // The order is that of the ends, 0.5 s before 1.25 s, not that of the calls. The pulse is
        // missing because it loops for ever.
        Assert.Equal(["fader", "mover"], w.Strings("ended"));
        w.Run("Host.CDoTweenHelper():Kill(pulse)");
        Vector3 kept = pulse.LocalScale;
        w.Step(10);
        Assert.Equal(kept, pulse.LocalScale);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void AScriptKillsALocalMoveByItsHandleAndAnEndedHandleLeavesTheNextMoveAlone()
    {
        using var w = new ScriptedWorld("""
            luaMain = {}
            ended = {}
            helper = Host.CDoTweenHelper()
            function done(go) table.insert(ended, go.Name) end
            function luaMain:init()
              first = helper:LocalMove(Host.SceneObject.FindByName('mover'), 6, 0, 0, 1, 0.1, done, 0, false)
            end
            """, world => new SceneObject("mover", world, null));
        Transform mover = SceneObject.FindByName("mover")!.Transform;

        // The first move lasts 0.1 s, so ten frames end it and leave the object at x = 6.
        w.Step(10);
        Assert.Equal(false, w.Eval("first.IsActive"));
        w.Run("second = helper:LocalMove(Host.SceneObject.FindByName('mover'), 0, 0, 0, 1, 0.5, done, 0, false)");
        // The stale handle belongs to a tween that has ended on the same object. Killing through
        // it must not touch the second move, which is now running.
        w.Run("helper:Kill(first)");
        Assert.Equal(true, w.Eval("second.IsActive"));
        w.Step(10);
        w.Run("helper:Kill(second)");
        float stopped = mover.LocalPosition.X;
        // The second move lasts 30 frames and was killed after ten. Forty more would have carried
        // it to 0 had it survived.
        w.Step(40);

        Assert.InRange(stopped, 0.5f, 5.5f);
        Assert.Equal(stopped, mover.LocalPosition.X);
        // Only the first move reported its end; a killed tween does not call its callback.
        Assert.Equal(["mover"], w.Strings("ended"));
        Assert.Equal(false, w.Eval("second.IsActive"));
    }

    /// <summary>
    /// Settings made on a returned handle must take effect on the tween that was just created, and
    /// the setters must return the handle so that calls can be chained from Lua.
    /// </summary>
    [Fact]
    public void AScriptSetsUpTweensWithTheLibrarysEaseAndLoopTypes()
    {
        using var w = new ScriptedWorld("""
            luaMain = {}
            helper = Host.CDoTweenHelper()
            function luaMain:init()
              local find = Host.SceneObject.FindByName
              pulse = helper:ScaleXYZ(find('pulse'), 3, 3, 3, 1, 0.5, nil, 0)
              pulse:SetEase(Host.Ease.Linear):SetLoops(2, Host.LoopType.Yoyo)
              mover = helper:LocalMove(find('mover'), 6, 0, 0, Host.Ease.Linear, 0.5, nil, 0, false):SetDelay(0.5)
              quarter = Host.EaseCurves.Evaluate(Host.Ease.InQuad, 0.5)
            end
            """, world =>
        {
            new SceneObject("pulse", world, null);
            new SceneObject("mover", world, null);
        });
        Transform pulse = SceneObject.FindByName("pulse")!.Transform;
        Transform mover = SceneObject.FindByName("mover")!.Transform;

        // A quarter of a second is half of the pulse's first linear loop, so its scale is halfway
        // from 1 to 3. The mover is still within the delay that SetDelay gave it.
        w.Step(15);
        ActionWorld.Near(Vector3.One * 2f, pulse.LocalScale, 1e-3f);
        Assert.Equal(Vector3.Zero, mover.LocalPosition);
        // One second has now passed: the second loop took the pulse back to 1, and the mover has
        // spent 0.5 s waiting and 0.5 s moving.
        w.Step(45);

        ActionWorld.Near(Vector3.One, pulse.LocalScale, 1e-3f);
        ActionWorld.Near(6f, mover.LocalPosition.X, 1e-3f);
        Assert.Equal(false, w.Eval("pulse.IsActive or mover.IsActive"));
        Assert.Equal(0.25, (double)w.Eval("quarter")!, 5);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void ScrollSlidesCallTheScriptFunctionWithoutArguments()
    {
        using var w = new ScriptedWorld("""
            slid = {}
            function slideBoth(h, across, down)
              h:ScrollRectSlideTo(across, 1, 300, 0.25, function(...) table.insert(slid, 'across:' .. select('#', ...)) end)
              h:ScrollRectSlideTo(down, 0, 300, 0.25, nil)
            end
            """);
        var across = new RectTransform();
        var down = new RectTransform();
        new SceneObject("across", w.World, across);
        new SceneObject("down", w.World, down);
        // An offset on the axis that does not slide shows that the vertical slide leaves x alone.
        down.AnchoredPosition = new Vector2(7f, 0f);

        w.Env.GetGlobal<ScriptFunction>("slideBoth")!.Call(new CDoTweenHelper(), across, down);
        w.Step(20);

        // The first slide passes 1 and moves left by 300, the second passes 0 and moves up by 300.
        // Both take 15 of the 20 frames, and the nil callback of the second must cause no error.
        Assert.Equal(new Vector2(-300f, 0f), across.AnchoredPosition);
        Assert.Equal(new Vector2(7f, 300f), down.AnchoredPosition);
        // Lua's select('#', ...) counts nil arguments too, so 0 means that nothing at all was
        // passed to the function.
        Assert.Equal(["across:0"], w.Strings("slid"));
    }

    /// <summary>
    /// The plain object carries a Text but no CUIText, so ChineseText has nothing to write to: it
    /// returns nil and must never run its callback, which would raise an error.
    /// </summary>
    [Fact]
    public void NumberAndTextTweensReachTheScript()
    {
        using var w = new ScriptedWorld("""
            values = {}
            helper = Host.CDoTweenHelper()
            function count(label, plain)
              helper:Number(0, 10, 1, function(v) table.insert(values, v) end)
              written = helper:Text(label, 'hello', 0.5, nil, false)
              missing = helper:ChineseText(plain, 'hello', 0.5, function() error('never') end, false)
            end
            """);
        var labelObj = new SceneObject("label", w.World, new RectTransform());
        CUIText label = labelObj.AddComponent<CUIText>();
        var plain = new SceneObject("plain", w.World, new RectTransform());
        plain.AddComponent<Text>();

        w.Env.GetGlobal<ScriptFunction>("count")!.Call(labelObj, plain);
        w.Step(61);

        double[] values = w.Env.GetGlobal<double[]>("values")!;
        // One second at 60 frames gives about one call per frame; the range leaves room for one
        // call more at either end of the tween. The values must never fall and must finish on
        // exactly 10.
        Assert.InRange(values.Length, 60, 61);
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.Equal(10d, values[^1]);
        Assert.Equal("hello", label.Content);
        Assert.Equal(true, w.Eval("missing == nil and written ~= nil"));
    }

    /// <summary>
    /// The script starts the animation from inside its own init, so the action runner has to be
    /// ready by then; otherwise the manager would log that it is not initialised.
    /// </summary>
    [Fact]
    public void TheRunnerIsStartedBeforeTheScriptsInitAndTheEndReachesTheTableOnce()
    {
        using var w = new ScriptedWorld("""
            luaMain = {}
            calls = {}
            view = { this = {} }
            function view.this:enterCall() table.insert(calls, 'enter') end
            function view.this:exitCall() table.insert(calls, 'exit') end
            function luaMain:init()
              anim = Host.SceneObject.FindByName('Panel'):GetComponent(Host.typeof(Host.CCombinationAnimation))
              anim:SetLuaTable(view)
              anim:ExecuteAnimation(true)
            end
            """, world =>
        {
            CCombinationAnimation panel = new SceneObject("Panel", world, null).AddComponent<CCombinationAnimation>();
            // Without automatic play, the only run is the one the script asks for, and each call
            // recorded in Lua can be traced to one ExecuteAnimation.
            panel.isAuto = false;
            panel.enterConfig = Config(EListType.Sequence, Leaf(EAnimType.Move, new Vector3(3f, 0f, 0f), 0.25f));
            panel.exitConfig = Config(EListType.Sequence, Leaf(EAnimType.Scale, new Vector3(2f, 2f, 2f), 0.25f, delay: 0.25f));
        });
        CCombinationAnimation anim = SceneObject.FindByName("Panel")!.GetComponent<CCombinationAnimation>()!;

        // The 0.25 s move is not over before frame 16.
        w.Step(16);
        Assert.Empty(w.Strings("calls"));
        Assert.True(anim.IsRunAction);
        w.Step(60);
        Assert.Equal(["enter"], w.Strings("calls"));
        Assert.False(w.Log.Contains(LogLevel.Error, "CActionMgr Error : not init"));

        w.Run("anim:ExecuteAnimation(false)");
        // The exit animation waits 0.25 s and scales for 0.25 s, about 30 frames. The remaining
        // frames would expose a second report of either end.
        w.Step(120);
        Assert.Equal(["enter", "exit"], w.Strings("calls"));
        ActionWorld.Near(new Vector3(2f, 2f, 2f), anim.Transform.LocalScale);
    }

    /// <summary>
    /// The panel plays by itself and ends while no table is set. That end has to be kept and
    /// delivered later, once, although the container it came from may already be in use elsewhere.
    /// </summary>
    [Fact]
    public void AnEndBeforeTheTableIsReportedOnTheFirstFrameAfterIt()
    {
        using var w = new ScriptedWorld("""
            calls = 0
            view = { this = { enterCall = function() calls = calls + 1 end } }
            """, world =>
        {
            CCombinationAnimation panel = new SceneObject("Panel", world, null).AddComponent<CCombinationAnimation>();
            panel.enterConfig = Config(EListType.Sequence, Leaf(EAnimType.Move, Vector3.One, 0.1f));
        });
        CCombinationAnimation anim = SceneObject.FindByName("Panel")!.GetComponent<CCombinationAnimation>()!;
        w.Step(60);
        Assert.True(anim.Sequence!.isRecycle);

        // The pool lends the finished container out again before the table arrives.
        CSequenceContainer reused = CSequenceContainer.Allocate();
        // The component still holds a reference to this container, which is now on loan to someone
        // else, so the state of the container no longer tells whether the animation ended.
        Assert.Same(anim.Sequence, reused);

        anim.SetLuaTable(w.Env.GetGlobal<ScriptTable>("view"));
        // SetLuaTable does not call the script itself; the report comes with the next frame.
        // Numbers from Lua's integer type arrive as long, hence the 0L and 1L.
        Assert.Equal(0L, w.Eval("calls"));
        w.Step();
        Assert.Equal(1L, w.Eval("calls"));
        // The further frames check that the kept end is cleared once it has been reported.
        w.Step(30);
        Assert.Equal(1L, w.Eval("calls"));
    }

    /// <summary>
    /// The end of an animation must be noticed even when its top sequence is not taken back by the
    /// pool and isRecycle therefore stays false.
    /// </summary>
    [Fact]
    public void AnAnimationWhoseTopSequenceAFullPoolTurnsAwayIsStillReportedOnce()
    {
        using var w = new ScriptedWorld("""
            calls = 0
            view = { this = { enterCall = function() calls = calls + 1 end } }
            """, world =>
        {
            // Six nested sequences go back to the pool before the top one, which finds it full.
            CAnimationItem[] inner = Enumerable.Range(1, 6)
                .Select(i => Group(EAnimType.Sequence, Leaf(EAnimType.Move, new Vector3(i, 0f, 0f), 0.05f)))
                .ToArray();
            CCombinationAnimation panel = new SceneObject("Panel", world, null).AddComponent<CCombinationAnimation>();
            panel.enterConfig = Config(EListType.Sequence, inner);
        });
        CCombinationAnimation anim = SceneObject.FindByName("Panel")!.GetComponent<CCombinationAnimation>()!;
        anim.SetLuaTable(w.Env.GetGlobal<ScriptTable>("view"));

        w.Step(120);

        // These two checks confirm the setup: the pool is at its limit and the top sequence was
        // turned away. Without them a change to the limit could make the test pass without
        // covering the case.
        Assert.False(anim.Sequence!.isRecycle);
        Assert.Equal(CActionMgr.MAX_SIZE, CDefaultPool<CSequenceContainer>.Instance.count);
        Assert.Equal(1L, w.Eval("calls"));
        // The moves run one after the other to x = 1 up to x = 6, so the final position shows that
        // all six groups were played.
        ActionWorld.Near(new Vector3(6f, 0f, 0f), anim.Transform.LocalPosition);
    }

    /// <summary>
    /// Three panels run at once: one gets a table without a this entry, one a listener that raises
    /// an error, and one repeats for ever. A failing listener must not stop the others from being
    /// handled.
    /// </summary>
    [Fact]
    public void ListenersThatAreMissingOrFailAreLoggedAndRepeatingAnimationsReportNothing()
    {
        using var w = new ScriptedWorld("""
            calls = 0
            noThis = {}
            failing = { this = { enterCall = function() error('listener broke') end } }
            counting = { this = { enterCall = function() calls = calls + 1 end } }
            """, world =>
        {
            foreach (string name in new[] { "quiet", "broken", "looping" })
            {
                CCombinationAnimation panel = new SceneObject(name, world, null).AddComponent<CCombinationAnimation>();
                panel.enterConfig = Config(name == "looping" ? EListType.RepeatForever : EListType.Sequence, Leaf(EAnimType.Move, Vector3.One, 0.1f));
            }
        });
        CCombinationAnimation Anim(string name) => SceneObject.FindByName(name)!.GetComponent<CCombinationAnimation>()!;
        Anim("quiet").SetLuaTable(w.Env.GetGlobal<ScriptTable>("noThis"));
        Anim("broken").SetLuaTable(w.Env.GetGlobal<ScriptTable>("failing"));
        Anim("looping").SetLuaTable(w.Env.GetGlobal<ScriptTable>("counting"));

        w.Step(60);

        Assert.False(Anim("quiet").IsRunAction);
        Assert.True(w.Log.Contains(LogLevel.Error, "listener broke"));
        Assert.Equal(0L, w.Eval("calls"));
        // Only the endless animation is still with the runner; the two finished ones have left it
        // although their listeners were missing or failed.
        Assert.Equal(1, CActionMgr.Instance.RunningCount);
    }

    [Fact]
    public void DestroyingAnAnimatedPanelStopsItWithoutCallingTheScript()
    {
        using var w = new ScriptedWorld("""
            calls = 0
            view = { this = { enterCall = function() calls = calls + 1 end } }
            """, world =>
        {
            CCombinationAnimation panel = new SceneObject("Panel", world, null).AddComponent<CCombinationAnimation>();
            panel.enterConfig = Config(EListType.Sequence, Leaf(EAnimType.Move, Vector3.One, 1f));
        });
        CCombinationAnimation anim = SceneObject.FindByName("Panel")!.GetComponent<CCombinationAnimation>()!;
        anim.SetLuaTable(w.Env.GetGlobal<ScriptTable>("view"));
        // Ten frames are a sixth of the 1 s move, so the panel is destroyed in the middle of its
        // animation.
        w.Step(10);

        SceneObject.Destroy(anim.SceneObject);
        // Two seconds go well past the planned end, so a leftover action would by now have called
        // the script or would still be counted by the runner.
        w.Step(120);

        Assert.Equal(0L, w.Eval("calls"));
        Assert.Equal(0, CActionMgr.Instance.RunningCount);
    }
}
