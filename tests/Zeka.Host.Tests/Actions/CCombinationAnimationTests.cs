/*
 * Plays configured animations through the CCombinationAnimation component and checks what they do
 * frame by frame. A test builds a configuration from Leaf and Group items, hands it to Add, steps
 * an ActionWorld and then reads the transforms, the container held in Sequence or RepeatForever,
 * and the manager's RunningCount. Nothing plays before the first step: with isAuto set that step
 * starts the enter configuration, otherwise ExecuteAnimation must be called, with true for enter
 * and false for exit. A default step lasts 0.125 s, so a 0.25 s tween takes two frames, and the
 * expected frame counts rest on that.
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Actions;
using Zeka.Host.Actions.Animation;
using Zeka.Host.Actions.Containers;
using Zeka.Host.Actions.Leaves;
using static Zeka.Host.Tests.Actions.AnimationItems;

namespace Zeka.Host.Tests.Actions;

public sealed class CCombinationAnimationTests
{
    /// <summary>
    /// P1 and P2 differ from the zero start and from each other, so the position alone shows which
    /// move has played.
    /// </summary>
    private static readonly Vector3 P1 = new(4f, 0f, 0f);
    private static readonly Vector3 P2 = new(4f, 8f, 0f);

    [Fact]
    public void TwoMovesWithDelaysPlayAsWaitMoveMoveAndEnd()
    {
        using var w = new ActionWorld();
        CCombinationAnimation anim = Add(w, enter: Config(EListType.Sequence,
            Leaf(EAnimType.Move, P1, 0.25f, delay: 0.5f),
            Leaf(EAnimType.Move, P2, 0.25f, delay: 0f)));
        // Entry i holds the position after frame i + 1, so track[6] is frame 7.
        var track = new List<Vector3>();

        for (int frame = 1; frame <= 13; frame++)
        {
            w.Step();
            track.Add(anim.Transform.LocalPosition);
        }

        // Frames 1-4 wait 0.5 s; frame 5 starts the first move (two frames long), frame 9 the second.
        Assert.All(track[..5], p => Assert.Equal(Vector3.Zero, p));
        // Frame 6 is the first tween frame after the start frame, and frame 7 lands on P1. Frame 9
        // only starts the second move, so track[8] still shows P1, and frame 11 lands on P2.
        Assert.NotEqual(Vector3.Zero, track[5]);
        ActionWorld.Near(P1, track[6]);
        ActionWorld.Near(P1, track[8]);
        ActionWorld.Near(P2, track[10]);
        // Thirteen frames are just enough: 4 of waiting, 4 for each move and 1 in which the
        // sequence ends and is recycled.
        Assert.True(anim.Sequence!.isRecycle);
        Assert.Equal(0, w.Mgr.RunningCount);
    }

    /// <summary>
    /// A delay on a child of a Spawn group must add no wait, neither before the group nor within
    /// it.
    /// </summary>
    [Fact]
    public void DelaysInsideAParallelGroupHaveNoEffect()
    {
        using var w = new ActionWorld();
        CCombinationAnimation anim = Add(w, enter: Config(EListType.Sequence,
            Group(EAnimType.Spawn,
                Leaf(EAnimType.Move, P1, 0.25f, delay: 1f),
                Leaf(EAnimType.Scale, new Vector3(2f, 2f, 2f), 0.25f, delay: 1f))));

        // Three frames cover the start and both tween frames. An honoured delay of 1 s would take
        // 8 frames and leave both values untouched here.
        w.Step(3);

        ActionWorld.Near(P1, anim.Transform.LocalPosition);
        ActionWorld.Near(new Vector3(2f, 2f, 2f), anim.Transform.LocalScale);
        // Assert.Single also proves that no delay action was put in front of the parallel
        // container.
        CSpawnContainer spawn = Assert.IsType<CSpawnContainer>(Assert.Single(anim.Sequence!.Actions));
        Assert.Equal([typeof(CMoveAction), typeof(CScaleAction)], spawn.Actions.Select(a => a.GetType()));
    }

    /// <summary>
    /// The Repeat group is flattened into the sequence: one delay action for the delayed child,
    /// then one repeat container per child. The 7 given to the group shows up in neither count; the
    /// 3 and 2 come from the leaves.
    /// </summary>
    [Fact]
    public void ARepeatItemWaitsOnceThenRepeatsEachChildByItsOwnCount()
    {
        using var w = new ActionWorld();
        CCombinationAnimation anim = Add(w, enter: Config(EListType.Sequence,
            Group(EAnimType.Repeat, 7,
                Leaf(EAnimType.Move, P1, 0.25f, delay: 1f, repeatNum: 3),
                Leaf(EAnimType.Scale, Vector3.One * 2f, 0.25f, repeatNum: 2))));
        // One step starts the animation and leaves it in its 8-frame wait, so the containers can
        // be inspected before they are recycled.
        w.Step();

        IReadOnlyList<IAction> top = anim.Sequence!.Actions;
        Assert.Equal(3, top.Count);
        Assert.Equal(1f, Assert.IsType<CDelayAction>(top[0]).DelayTime);
        CRepeatContainer moves = Assert.IsType<CRepeatContainer>(top[1]);
        CRepeatContainer scales = Assert.IsType<CRepeatContainer>(top[2]);
        Assert.Equal((3, typeof(CMoveAction)), (moves.RepeatMaxCount, moves.Action!.GetType()));
        Assert.Equal((2, typeof(CScaleAction)), (scales.RepeatMaxCount, scales.Action!.GetType()));

        // 8 frames of waiting, three moves and two scales of 4 frames each (start, 2 tween frames, done).
        int frames = 1 + w.StepUntil(() => anim.Sequence!.isRecycle);
        Assert.Equal(8 + (3 * 4) + (2 * 4) + 1, frames);
    }

    /// <summary>
    /// Counts of 0 and -1 both mean no plays, yet the delay of the first child still takes its
    /// time.
    /// </summary>
    [Fact]
    public void ARepeatChildWithANonPositiveCountNeverPlaysButItsDelayRuns()
    {
        using var w = new ActionWorld();
        CCombinationAnimation anim = Add(w, enter: Config(EListType.Sequence,
            Group(EAnimType.Repeat,
                Leaf(EAnimType.Move, P1, 0.25f, delay: 0.5f, repeatNum: 0),
                Leaf(EAnimType.Move, P2, 0.25f, repeatNum: -1))));

        // The condition reads Sequence, which is set once the first step has started the
        // animation, so StepUntil has to step before it tests.
        int frames = w.StepUntil(() => anim.Sequence!.isRecycle);

        Assert.Equal(Vector3.Zero, anim.Transform.LocalPosition);
        // Four frames for the 0.5 s delay, one for each of the two empty repeat containers and one
        // for the end of the sequence.
        Assert.Equal(4 + 1 + 1 + 1, frames);
    }

    /// <summary>
    /// A RepeatForever configuration takes a single action. The None item and the Repeat group are
    /// passed over, the move to P1 is chosen, and the move to P2 after it is ignored.
    /// </summary>
    [Fact]
    public void ARepeatForeverConfigurationRepeatsOnlyItsFirstActionAndReportsNoEnd()
    {
        using var w = new ActionWorld();
        CCombinationAnimation anim = Add(w, enter: Config(EListType.RepeatForever,
            Leaf(EAnimType.None, P2, 1f, delay: 3f),
            Group(EAnimType.Repeat, Leaf(EAnimType.Move, P2, 1f, repeatNum: 2)),
            Leaf(EAnimType.Move, P1, 0.25f, delay: 2f),
            Leaf(EAnimType.Move, P2, 0.25f)));

        w.Step(40);

        CRepeatForeverContainer forever = anim.RepeatForever!;
        // The container holds the move itself and not a delay followed by a move.
        CMoveAction move = Assert.IsType<CMoveAction>(forever.Action);
        Assert.Equal(P1, move.Point);
        ActionWorld.Near(P1, anim.Transform.LocalPosition);
        Assert.Null(anim.Sequence);
        // IsRunAction is false although the manager still counts one running container, so it
        // can't be used to detect a repeating animation.
        Assert.False(anim.IsRunAction);
        Assert.Equal(1, w.Mgr.RunningCount);
    }

    /// <summary>
    /// The tag picks the configuration, true for enter and false for exit, and the log line names
    /// the one that is missing.
    /// </summary>
    [Theory]
    [InlineData(true, ") enterConfig is null")]
    [InlineData(false, ") exitConfig is null")]
    public void AMissingConfigurationLogsAndChangesNothing(bool animTag, string ending)
    {
        using var w = new ActionWorld();
        CCombinationAnimation anim = Add(w, enter: null, name: "Panel");
        // The first step lets the isAuto start happen. Clearing the log afterwards leaves only
        // what the explicit call writes, so Assert.Single is exact.
        w.Step();
        w.Log.Clear();

        anim.ExecuteAnimation(animTag);

        LogEntry entry = Assert.Single(w.Log.Entries);
        Assert.Equal((LogLevel.Info, "The current SceneObject (Panel" + ending), (entry.Level, entry.Message));
        Assert.Null(anim.Sequence);
        Assert.False(anim.IsRunAction);
        Assert.Equal(0, w.Mgr.RunningCount);
    }

    [Fact]
    public void WithoutIsAutoNothingPlaysUntilAsked()
    {
        using var w = new ActionWorld();
        CCombinationAnimation anim = Add(w, enter: Config(EListType.Sequence, Leaf(EAnimType.Move, P1, 0.25f)), isAuto: false);

        // Five frames would be enough to finish the 0.25 s move, so a zero position proves that it
        // never started.
        w.Step(5);
        Assert.Equal(Vector3.Zero, anim.Transform.LocalPosition);

        anim.ExecuteAnimation(true);
        w.Step(5);
        ActionWorld.Near(P1, anim.Transform.LocalPosition);
    }

    /// <summary>
    /// Covers the three cases of a target: a live one is animated, while a destroyed one and a
    /// missing one both fall back to the component's own object.
    /// </summary>
    [Fact]
    public void ItemsWithoutATargetAnimateTheOwnObjectAndOthersTheirTarget()
    {
        using var w = new ActionWorld();
        var other = new SceneObject("other", w.World, null);
        var gone = new SceneObject("gone", w.World, null);
        // Destroyed before the configuration is built, so the item holds a reference to a dead
        // object from the start.
        SceneObject.Destroy(gone);
        CCombinationAnimation anim = Add(w, enter: Config(EListType.Sequence,
            Group(EAnimType.Spawn,
                Leaf(EAnimType.Move, P1, 0.25f, target: other),
                Leaf(EAnimType.Scale, Vector3.One * 3f, 0.25f, target: gone),
                Leaf(EAnimType.Rotate, new Vector3(0f, 0f, 90f), 0.25f))));

        w.StepUntil(() => anim.Sequence!.isRecycle);

        ActionWorld.Near(P1, other.Transform.LocalPosition);
        ActionWorld.Near(Vector3.One * 3f, anim.Transform.LocalScale);
        ActionWorld.Near(90f, anim.Transform.EulerAngles.Z, 0.01f);
    }

    /// <summary>
    /// Destroying the component must stop both kinds of container, the sequence and the repeating
    /// one, and hand them back without an error.
    /// </summary>
    [Fact]
    public void DestroyingTheComponentMidAnimationStopsAndReturnsItsContainers()
    {
        using var w = new ActionWorld();
        CCombinationAnimation anim = Add(w,
            enter: Config(EListType.Sequence, Leaf(EAnimType.Move, P1, 1f)),
            exit: Config(EListType.RepeatForever, Leaf(EAnimType.Scale, Vector3.One * 2f, 1f)));
        w.Step();
        anim.ExecuteAnimation(false);
        w.Step(3);
        // Kept in locals because the checks below need these same containers after the component
        // is gone.
        CSequenceContainer sequence = anim.Sequence!;
        CRepeatForeverContainer forever = anim.RepeatForever!;
        // The exit animation started beside the unfinished enter sequence, so both count as
        // running.
        Assert.Equal(2, w.Mgr.RunningCount);

        SceneObject.Destroy(anim);
        w.Step();
        // Read after the step that follows the destruction. The 1 s move was only about half done,
        // so a container left running would change the position in the next ten frames.
        Vector3 stoppedAt = anim.Transform.LocalPosition;
        w.Step(10);

        Assert.True(sequence.isRecycle);
        Assert.True(forever.isRecycle);
        Assert.Equal(0, w.Mgr.RunningCount);
        Assert.Equal(stoppedAt, anim.Transform.LocalPosition);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Only one repeating animation lives per component: starting another stops the first where it
    /// stands, here 3 frames into an 8-frame move.
    /// </summary>
    [Fact]
    public void ANewRepeatingAnimationStopsTheEarlierOne()
    {
        using var w = new ActionWorld();
        CCombinationAnimation anim = Add(w,
            enter: Config(EListType.RepeatForever, Leaf(EAnimType.Move, P1, 1f)),
            exit: Config(EListType.RepeatForever, Leaf(EAnimType.Scale, Vector3.One * 2f, 1f)));
        w.Step(3);
        Vector3 stoppedAt = anim.Transform.LocalPosition;

        anim.ExecuteAnimation(false);
        w.Step(3);

        Assert.Equal(stoppedAt, anim.Transform.LocalPosition);
        Assert.IsType<CScaleAction>(anim.RepeatForever!.Action);
        Assert.Equal(1, w.Mgr.RunningCount);
    }

    /// <summary>
    /// The call comes from an event action, so the manager is in the middle of its pass when the
    /// old container is replaced. It must then be recycled once, not twice.
    /// </summary>
    [Fact]
    public void ANewRepeatingAnimationStartedFromInsideAPassLeavesTheOldOneToTheRunner()
    {
        using var w = new ActionWorld();
        CCombinationAnimation anim = Add(w,
            enter: Config(EListType.RepeatForever, Leaf(EAnimType.Move, P1, 1f)),
            exit: Config(EListType.RepeatForever, Leaf(EAnimType.Scale, Vector3.One * 2f, 1f)));
        w.Step(2);
        CRepeatForeverContainer first = anim.RepeatForever!;
        // The later check is relative to this count, so it holds whatever value the container
        // started with.
        int handedBack = first.RecycleCount;
        w.Mgr.RunAction(CSequenceContainer.Allocate().Append(CEventAction.Allocate(() => anim.ExecuteAnimation(false))));

        w.Step(3);

        // Disposed once, by the runner after its pass, and not again by the component.
        Assert.Equal(handedBack + 1, first.RecycleCount);
        Assert.IsType<CScaleAction>(anim.RepeatForever!.Action);
        // The sequence that carried the event has ended by now, which leaves the new repeating
        // container alone.
        Assert.Equal(1, w.Mgr.RunningCount);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Unlike repeating animations, a second sequence replaces the Sequence property without
    /// stopping the first, which plays on to its end.
    /// </summary>
    [Fact]
    public void ASecondRunWhileTheFirstPlaysLetsTheFirstRunOn()
    {
        using var w = new ActionWorld();
        var other = new SceneObject("other", w.World, null);
        // The exit move has its own target, so the two moves don't write the same position and
        // each result can be checked.
        CCombinationAnimation anim = Add(w,
            enter: Config(EListType.Sequence, Leaf(EAnimType.Move, P1, 1f)),
            exit: Config(EListType.Sequence, Leaf(EAnimType.Move, P2, 0.25f, target: other)));
        w.Step(2);
        CSequenceContainer first = anim.Sequence!;

        anim.ExecuteAnimation(false);
        w.Step(20);

        Assert.NotSame(first, anim.Sequence);
        Assert.True(first.isRecycle);
        ActionWorld.Near(P1, anim.Transform.LocalPosition);
        ActionWorld.Near(P2, other.Transform.LocalPosition);
    }

    /// <summary>
    /// Loads the component from JSON and checks both the parsed fields and the finished animation.
    /// Items without a target act on the panel itself.
    /// </summary>
    [Fact]
    public void ConfigurationsComeFromSceneData()
    {
        using var w = new ActionWorld();
        const string json = """
            {
              "name": "Panel",
              "transform": { "type": "RectTransform" },
              "components": [ { "type": "Image" }, {
                "type": "CCombinationAnimation",
                "isAuto": true,
                "enterConfig": {
                  "listType": "Sequence",
                  "cAnimationItems": [
                    { "itemType": "Spawn", "cAnimationItems": [
                      { "itemType": "Move", "targetPoint": [4, 0, 0], "time": 0.25, "target": { "ref": "Panel/Icon" } },
                      { "itemType": "Alpha", "targetAlpha": 0.5, "time": 0.25 }
                    ] },
                    { "itemType": "Repeat", "cAnimationItems": [
                      { "itemType": "Scale", "targetPoint": [2, 2, 1], "time": 0.25, "repeatNum": 2, "delayTime": 0.25 }
                    ] }
                  ]
                }
              } ],
              "children": [ { "name": "Icon" } ]
            }
            """;
        SceneObject panel = Zeka.Engine.Assets.SceneTemplate.Parse(json, "panel.json").Instantiate()!;
        CCombinationAnimation anim = panel.GetComponent<CCombinationAnimation>()!;

        // A configuration left out of the data stays null.
        Assert.Null(anim.exitConfig);
        CAnimationItem spawn = anim.enterConfig!.cAnimationItems[0];
        // The path in ref is resolved to the very child object that the panel owns.
        Assert.Same(panel.Transform.Find("Icon")!.SceneObject, spawn.cAnimationItems[0].target);
        Assert.Equal(EAnimType.Move, new CAnimationItem().itemType);

        // The pattern is false while Sequence is still null, so the wait also covers the frames
        // before the start.
        w.StepUntil(() => anim.Sequence is { isRecycle: true });
        ActionWorld.Near(P1, panel.Transform.Find("Icon")!.LocalPosition);
        ActionWorld.Near(new Vector3(2f, 2f, 1f), panel.Transform.LocalScale);
        ActionWorld.Near(0.5f, panel.GetComponent<Zeka.Engine.UI.Image>()!.Color.A);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// Builds an object with the component in the given world. A null configuration stays missing,
    /// and the caller has to step the world before anything plays.
    /// </summary>
    private static CCombinationAnimation Add(ActionWorld w, CAnimation? enter, CAnimation? exit = null, bool isAuto = true, string name = "animated")
    {
        // Fields are set before the first frame, as a scene load does.
        var obj = new SceneObject(name, w.World, null);
        CCombinationAnimation anim = obj.AddComponent<CCombinationAnimation>();
        anim.isAuto = isAuto;
        anim.enterConfig = enter;
        anim.exitConfig = exit;
        return anim;
    }
}
