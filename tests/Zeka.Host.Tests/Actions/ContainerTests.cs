/*
 * Checks how the sequence, spawn and repeat containers count passes, rewind their children, refuse
 * unsuitable ones and go back to their pools. StepProbe children record their steps and resets,
 * which shows what a container did to them. The trees are driven by direct OnExecute calls, often
 * through PassesUntilDone, and not by the runner. Each test opens an ActionWorld first and
 * disposes it at the end; log assertions read that world's log.
 */
using Zeka.Engine.Platform;
using Zeka.Host.Actions;
using Zeka.Host.Actions.Containers;
using Zeka.Host.Actions.Leaves;
using Zeka.Host.Pool;

namespace Zeka.Host.Tests.Actions;

public sealed class ContainerTests
{
    /// <summary>
    /// Passes count from 1. A sequence or spawn with children reports done one pass after its last
    /// child ends, so three one-step children give 3 + 1 = 4, and a spawn gives its longest child
    /// plus one, also 4. A repeat reports done in the pass that ends its last run, so three
    /// one-step runs give 3. With nothing to run, the first pass is already the done pass.
    /// </summary>
    public static TheoryData<string, int> DonePasses => new()
    {
        { "sequence of three one-step children", 4 },
        { "spawn of a one-step and a three-step child", 4 },
        { "repeat 3 of a one-step child", 3 },
        { "repeat 0", 1 },
        { "repeat -2", 1 },
        { "empty sequence", 1 },
        { "empty spawn", 1 },
        { "sequence of a spawn and a repeat 2", 5 },
    };

    [Theory]
    [MemberData(nameof(DonePasses))]
    public void ReportsDoneOnTheExpectedPass(string shape, int expectedPass)
    {
        using var w = new ActionWorld();
        IAction tree = Build(shape);

        Assert.Equal(expectedPass, PassesUntilDone(tree));
    }

    [Fact]
    public void SpawnStepsEveryRunningChildInTheSamePass()
    {
        using var w = new ActionWorld();
        var journal = new List<string>();
        var a = new StepProbe(1, journal, "a");
        var b = new StepProbe(3, journal, "b");
        CSpawnContainer spawn = CSpawnContainer.Allocate().Append(a).Append(b);

        PassesUntilDone(spawn);

        // Pass 1 steps both children in append order, passes 2 and 3 step only b because a has
        // ended, and pass 4 reports done without stepping anything.
        Assert.Equal(["a", "b", "b", "b"], journal);
    }

    [Fact]
    public void RepeatRunsItsChildTheCountAndResetsItBetweenRuns()
    {
        using var w = new ActionWorld();
        var child = new StepProbe(1);
        CRepeatContainer repeat = CRepeatContainer.Allocate(child, 3)!;

        PassesUntilDone(repeat);

        Assert.Equal(3, child.Steps);
        // Resets happen only between runs, so three runs need two, and the child is left in its
        // finished state after the last one.
        Assert.Equal(2, child.Resets);

        var idle = new StepProbe(1);
        PassesUntilDone(CRepeatContainer.Allocate(idle, 0)!);
        Assert.Equal(0, idle.Steps);
    }

    [Fact]
    public void ARepeatResetByItsParentRunsTheFullCountAgainFromTheChildsStart()
    {
        using var w = new ActionWorld();
        var child = new StepProbe(2);
        CRepeatContainer repeat = CRepeatContainer.Allocate(child, 2)!;
        // The sequence in between is needed: a repeat refuses another repeat as its direct child
        // and Allocate would return null.
        CRepeatContainer outer = CRepeatContainer.Allocate(CSequenceContainer.Allocate().Append(repeat), 2)!;

        PassesUntilDone(outer);

        // Two runs of the sequence, each running the inner repeat's two-step child twice.
        Assert.Equal(8, child.Steps);
        // Between the two runs of each inner repeat, and once more when the outer repeat rewinds it.
        Assert.Equal(3, child.Resets);
    }

    [Fact]
    public void RepeatForeverRestartsItsChildAndNeverEnds()
    {
        using var w = new ActionWorld();
        var child = new StepProbe(2);
        CRepeatForeverContainer forever = CRepeatForeverContainer.Allocate(child)!;

        for (int pass = 0; pass < 10; pass++)
        {
            Assert.False(forever.OnExecute(0.1f));
        }

        // The two-step child ends on every second pass and is reset within that same pass, so ten
        // passes give five resets, the tenth pass included.
        Assert.Equal(5, child.Resets);
        forever.Reset();
        Assert.True(w.Log.Contains(LogLevel.Error, "CRepeatForeverContainer Error : dont allow call 'Reset'"));
        // The refused Reset is only logged; it must not reach the child, so the count stays at 5.
        Assert.Equal(5, child.Resets);
    }

    [Fact]
    public void ContainersRefuseTheChildrenTheyCannotHold()
    {
        using var w = new ActionWorld();
        var kept = new StepProbe(1);
        CSequenceContainer sequence = CSequenceContainer.Allocate().Append(kept);
        CSpawnContainer spawn = CSpawnContainer.Allocate();
        CRepeatForeverContainer forever = CRepeatForeverContainer.Allocate(new StepProbe(1))!;
        CRepeatContainer repeat = CRepeatContainer.Allocate(new StepProbe(1), 2)!;

        // A refused Append still returns the container itself, so a chain of calls goes on without
        // the child. A refused Allocate has no container to return and gives null.
        Assert.Same(sequence, sequence.Append(forever));
        Assert.Same(spawn, spawn.Append(forever));
        Assert.Null(CRepeatContainer.Allocate(repeat, 2));
        Assert.Null(CRepeatContainer.Allocate(forever, 2));
        Assert.Null(CRepeatForeverContainer.Allocate(repeat));
        Assert.Null(CRepeatForeverContainer.Allocate(forever));

        Assert.Equal([kept], sequence.Actions);
        Assert.Empty(spawn.Actions);
        string[] texts =
        [
            "CSequenceContainer Error : dont allow append CRepeatForeverContainer",
            "CSpawnNodeContainer Error :dont allow append CRepeatForeverContainer",
            "CRepeatContainer Error :dont allow allocate CRepeatContainer",
            "CRepeatContainer Error :dont allow allocate CRepeatForeverContainer",
            "CRepeatForeverContainer Error :dont allow allocate CRepeatContainer",
            "CRepeatForeverContainer Error :dont allow allocate CRepeatForeverContainer",
        ];
        // Compares the whole log, so the order must follow the six refusals above and nothing else
        // may have been logged. The spacing inside the messages is part of the check.
        Assert.Equal(texts, w.Log.Entries.Select(e => e.Message));
        Assert.All(w.Log.Entries, e => Assert.Equal(LogLevel.Error, e.Level));

        // Sequences and spawns nest freely; a repeat may sit in either.
        Assert.Equal(2, CSpawnContainer.Allocate().Append(CSequenceContainer.Allocate()).Append(repeat).Actions.Count);
    }

    [Fact]
    public void SequenceResetRewindsEveryChild()
    {
        using var w = new ActionWorld();
        var a = new StepProbe(1);
        var b = new StepProbe(1);
        CSequenceContainer sequence = CSequenceContainer.Allocate().Append(a).Append(b);
        PassesUntilDone(sequence);

        sequence.Reset();

        Assert.Equal(1, a.Resets);
        Assert.Equal(1, b.Resets);
        // Two one-step children plus the closing pass give 3 again, which shows that the sequence
        // went back to its first child and not just that the children were reset.
        Assert.Equal(3, PassesUntilDone(sequence));
    }

    [Fact]
    public void DisposeHandsTheWholeTreeBackToThePools()
    {
        using var w = new ActionWorld();
        CDelayAction delay = CDelayAction.Allocate(1f);
        CEventAction call = CEventAction.Allocate(() => { });
        CSequenceContainer inner = CSequenceContainer.Allocate().Append(call);
        CRepeatContainer repeat = CRepeatContainer.Allocate(inner, 2)!;
        CSpawnContainer spawn = CSpawnContainer.Allocate().Append(delay).Append(repeat);
        CSequenceContainer top = CSequenceContainer.Allocate().Append(spawn);

        top.Dispose();

        // The locals still point at the nodes after the dispose, which lets the test look at
        // objects that now belong to their pools. Child lists, the repeat's child and the delay
        // time must be cleared, or the next user would inherit them.
        IPoolable[] nodes = [delay, call, inner, repeat, spawn, top];
        Assert.All(nodes, n => Assert.True(n.isRecycle));
        Assert.Empty(top.Actions);
        Assert.Empty(spawn.Actions);
        Assert.Null(repeat.Action);
        Assert.Equal(0f, delay.DelayTime);

        // The pools hand the same objects out again, last in first out.
        Assert.Same(top, CSequenceContainer.Allocate());
        // Children are handed back before their parent: inner entered the sequence pool first and
        // top last, so top comes out first.
        Assert.Same(inner, CSequenceContainer.Allocate());
    }

    [Fact]
    public void AContainerTurnedAwayByAFullPoolStillCountsAsHandedBack()
    {
        using var w = new ActionWorld();
        // One more than the pool can hold. All are allocated before any is disposed, so they are
        // different objects and the last one returned finds the pool full.
        CSequenceContainer[] sequences = Enumerable.Range(0, CActionMgr.MAX_SIZE + 1).Select(_ => CSequenceContainer.Allocate()).ToArray();
        // The counts are compared with a baseline, so a sequence that was already recycled earlier
        // does not upset the test.
        int[] before = sequences.Select(s => s.RecycleCount).ToArray();

        foreach (CSequenceContainer sequence in sequences)
        {
            sequence.Dispose();
        }

        Assert.All(sequences[..^1], s => Assert.True(s.isRecycle));
        Assert.False(sequences[^1].isRecycle);
        // RecycleCount rises by one even for the sequence the pool turned away, whose isRecycle
        // stays false. The count is therefore the sign of being handed back that holds in both
        // cases.
        Assert.All(sequences.Zip(before), p => Assert.Equal(p.Second + 1, p.First.RecycleCount));
    }

    /// <summary>
    /// The names must match those in DonePasses exactly; an unknown one throws. A repeat count of 0
    /// or -2 still yields a container, so the null-forgiving marks hold for these children.
    /// </summary>
    private static IAction Build(string shape) => shape switch
    {
        "sequence of three one-step children" => CSequenceContainer.Allocate().Append(new StepProbe(1)).Append(new StepProbe(1)).Append(new StepProbe(1)),
        "spawn of a one-step and a three-step child" => CSpawnContainer.Allocate().Append(new StepProbe(1)).Append(new StepProbe(3)),
        "repeat 3 of a one-step child" => CRepeatContainer.Allocate(new StepProbe(1), 3)!,
        "repeat 0" => CRepeatContainer.Allocate(new StepProbe(1), 0)!,
        "repeat -2" => CRepeatContainer.Allocate(new StepProbe(1), -2)!,
        "empty sequence" => CSequenceContainer.Allocate(),
        "empty spawn" => CSpawnContainer.Allocate(),
        // Spawn done in pass 2 (a pass after its child); the repeat ends with its last run in pass 4; the sequence in pass 5.
        "sequence of a spawn and a repeat 2" => CSequenceContainer.Allocate()
            .Append(CSpawnContainer.Allocate().Append(new StepProbe(1)))
            .Append(CRepeatContainer.Allocate(new StepProbe(1), 2)!),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    /// <summary>
    /// Returns the 1-based pass on which OnExecute first gives true. The limit of 100 turns a tree
    /// that never ends into a failed test instead of a hang.
    /// </summary>
    private static int PassesUntilDone(IAction action)
    {
        for (int pass = 1; pass <= 100; pass++)
        {
            if (action.OnExecute(0.1f))
            {
                return pass;
            }
        }

        throw new Xunit.Sdk.XunitException("never done");
    }
}
