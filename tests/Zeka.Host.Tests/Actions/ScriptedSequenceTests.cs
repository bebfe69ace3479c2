/*
 * Runs Lua scripts that build tweens through the Host table and checks the outcome from C#. A test
 * hands its script and, if needed, a scene builder to ScriptedWorld, whose constructor builds the
 * scene before it starts the managers that run luaMain, so objects the script looks up by name
 * must come from that builder. Time moves only through Step, in frames of 1/60 s, so a frame count
 * is a tween time multiplied by 60. Results come back as Lua globals, read with Eval and Strings.
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;

namespace Zeka.Host.Tests.Actions;

/// <summary>The tweening library as scripts use it: sequences, parameters, eases and paths built in Lua.</summary>
public sealed class ScriptedSequenceTests
{
    /// <summary>
    /// One pass lasts 1 s: move and scale together until 0.5, the callback at 0.5, a pause until
    /// 0.75, then the eased climb until 1. Two Yoyo loops make 120 frames, the second played
    /// backwards.
    /// </summary>
    [Fact]
    public void ASequenceBuiltInLuaPlaysItsTweensAndCallsItsLuaCallbacks()
    {
        using var w = new ScriptedWorld("""
            luaMain = {}
            log = {}
            function luaMain:init()
              local T = Host.TransformTweens
              local mover = Host.SceneObject.FindByName('mover').Transform
              local shared = Host.TweenParams():SetEase(Host.Ease.Linear)
              seq = Host.Tweens.Sequence()
              seq:Append(T.TweenLocalPosition(mover, Host.Vector3(6, 0, 0), 0.5):SetAs(shared))
                 :Join(T.TweenLocalScale(mover, 2, 0.5):SetAs(shared))
                 :AppendCallback(function() table.insert(log, ('middle %g'):format(mover.LocalPosition.X)) end)
                 :AppendInterval(0.25)
                 :Append(T.TweenLocalPosition(mover, Host.Vector3(6, 3, 0), 0.25):SetEase(function(t, d) return (t / d) ^ 2 end))
              seq:SetLoops(2, Host.LoopType.Yoyo)
              seq:OnComplete(function() table.insert(log, 'done') end)
              kind = seq.TweenType
            end
            """, world => new SceneObject("mover", world, null));
        Transform mover = SceneObject.FindByName("mover")!.Transform;

        w.Step(30);
        ActionWorld.Near(new Vector3(6f, 0f, 0f), mover.LocalPosition, 1e-3f);
        ActionWorld.Near(new Vector3(2f, 2f, 2f), mover.LocalScale, 1e-3f);
        w.Step(22);
        // Frame 52 is at 0.867 s, 0.117 s into the last tween of 0.25 s. The Lua ease returns
        // (0.117 / 0.25)², which equals (0.35 / 0.75)² = 0.218, so Y is about 0.653.
        ActionWorld.Near(new Vector3(6f, 3f * (0.35f / 0.75f) * (0.35f / 0.75f), 0f), mover.LocalPosition, 1e-3f);
        w.Step(8);
        ActionWorld.Near(new Vector3(6f, 3f, 0f), mover.LocalPosition, 1e-3f);
        w.Step(60);

        // There and back: the callback runs on both passes, the completion once.
        ActionWorld.Near(Vector3.Zero, mover.LocalPosition, 1e-3f);
        ActionWorld.Near(Vector3.One, mover.LocalScale, 1e-3f);
        // X is 6 in both entries because the backward pass reaches the callback before it undoes
        // the first move.
        Assert.Equal(["middle 6", "middle 6", "done"], w.Strings("log"));
        // The enum value reaches Lua as an integer, which Eval returns as a long, hence the cast.
        Assert.Equal((long)TweenType.Sequence, w.Eval("kind"));
        Assert.Equal(false, w.Eval("seq.IsActive"));
        Assert.DoesNotContain(w.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void LuaValueTweensPathsAndDelayedCallsRunThroughTheirBindings()
    {
        using var w = new ScriptedWorld("""
            luaMain = {}
            value = 0
            seen = {}
            function luaMain:init()
              local walker = Host.SceneObject.FindByName('walker').Transform
              Host.Tweens.To(function() return value end, function(v) value = v end, 10, 0.5):SetEase(Host.Ease.Linear)
              path = Host.TransformTweens.TweenPath(walker, { Host.Vector3(3, 0, 0), Host.Vector3(3, 4, 0) }, 1,
                Host.PathType.Linear, Host.PathMode.Sidescroller2D):SetEase(Host.Ease.Linear):SetLookAt(0.01)
              Host.Tweens.DelayedCall(0.25, function() table.insert(seen, 'late') end)
              stepped = Host.TransformTweens.TweenPositionX(Host.SceneObject.FindByName('stepper').Transform, 8, 1)
              stepped:SetEase(Host.EaseFactory.StopMotion(2, Host.Ease.Linear))
            end
            """, world =>
        {
            new SceneObject("walker", world, null);
            new SceneObject("stepper", world, null);
        });
        Transform walker = SceneObject.FindByName("walker")!.Transform;
        Transform stepper = SceneObject.FindByName("stepper")!.Transform;

        // StopMotion(2) lets the value change only twice a second: X is still 0 at frame 29 and
        // jumps to 8 × 0.5 = 4 at frame 30.
        w.Step(29);
        Assert.Equal(0f, stepper.Position.X);
        w.Step(1);
        Assert.Equal(10.0, Convert.ToDouble(w.Eval("value")), 4);
        // The path is 3 + 4 = 7 units long, so at half time the walker has covered 3.5: the whole
        // first leg and 0.5 of the second.
        ActionWorld.Near(new Vector3(3f, 0.5f, 0f), walker.Position, 1e-3f);
        Assert.Equal(4f, stepper.Position.X, 3);
        Assert.Equal(["late"], w.Strings("seen"));
        w.Step(30);
        Assert.Equal(new Vector3(3f, 4f, 0f), walker.Position);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void ALuaErrorInASequenceCallbackIsLoggedAndTheSequencePlaysOn()
    {
        using var w = new ScriptedWorld("""
            luaMain = {}
            after = 0
            function luaMain:init()
              seq = Host.Tweens.Sequence()
                :AppendCallback(function() error('broken callback') end)
                :AppendInterval(0.25)
                :AppendCallback(function() after = after + 1 end)
            end
            """);

        // 20 frames are 0.333 s, past the 0.25 s interval, so the second callback is reached only
        // if the sequence outlives the error raised at its start.
        w.Step(20);
        Assert.Equal(1L, w.Eval("after"));
        Assert.Equal(false, w.Eval("seq.IsActive"));
        Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken callback", StringComparison.Ordinal));
    }
}
