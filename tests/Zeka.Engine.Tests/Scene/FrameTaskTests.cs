/*
 * Checks the routines that a behaviour runs across frames: when their waits end, how nesting
 * works, and how they stop, fail and clean up. The constructor creates one host; tests start
 * iterators on it with StartTask, step the world and compare the order of entries in m_Log.
 * StartTask runs a routine up to its first yield at once, so entries can appear before the first
 * Step. Stopping a task runs the finally blocks of its iterators.
 */
using System.Collections;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tests.Platform;

namespace Zeka.Engine.Tests.Scene;

public sealed class FrameTaskTests
{
    private readonly World m_World = new();
    private readonly List<string> m_Log = new();
    private readonly TaskHost m_Host;

    public FrameTaskTests()
    {
        World.Current = m_World;
        m_Host = new SceneObject("host").AddComponent<TaskHost>();
    }

    [Fact]
    public void WaitForSecondsCountsGameTimeUnderTheTimeScaleAndRealtimeDoesNot()
    {
        m_World.Time.TimeScale = 0.5f;
        // This frame passes before the tasks start and must not count towards their waits; if it
        // did, they would resume one frame early, in the third and the first.
        m_World.Step(0.125f);
        m_Host.StartTask(Mark("game", new WaitForSeconds(0.25f)));
        m_Host.StartTask(Mark("real", new WaitForSecondsRealtime(0.25f)));

        var resumedAt = new Dictionary<string, int>();
        for (int frame = 1; frame <= 5; frame++)
        {
            m_World.Step(0.125f);
            foreach (string entry in m_Log)
            {
                // The log is not cleared, so an entry is seen again in later frames; TryAdd keeps
                // the first.
                resumedAt.TryAdd(entry, frame);
            }
        }

        // 0.25 game seconds at 0.0625 per frame: the fourth frame; 0.25 real seconds at 0.125: the second.
        Assert.Equal(4, resumedAt["game"]);
        Assert.Equal(2, resumedAt["real"]);
    }

    // Float frame times sum to a hair under decimal waits (three 0.1 s frames fall short of 0.3 s).
    [Theory]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.1f, 0.7f, 7)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(1f / 60f, 2.2f, 132)]
    public void WaitsResumeOnTheFrameThatReachesTheirTime(float frame, float seconds, int expectedFrame)
    {
        m_Host.StartTask(Mark("game", new WaitForSeconds(seconds)));
        m_Host.StartTask(Mark("real", new WaitForSecondsRealtime(seconds)));

        var resumedAt = new Dictionary<string, int>();
        // Two frames more than expected let a slightly late resume show up as a wrong number
        // instead of a missing key.
        for (int i = 1; i <= expectedFrame + 2; i++)
        {
            m_World.Step(frame);
            foreach (string entry in m_Log)
            {
                resumedAt.TryAdd(entry, i);
            }
        }

        Assert.Equal(expectedFrame, resumedAt["game"]);
        Assert.Equal(expectedFrame, resumedAt["real"]);
    }

    [Fact]
    public void TaskWaitingForAnAwaitableResumesOnTheFirstFrameThatSeesItDone()
    {
        var awaitable = new Flag();
        FrameTask task = m_Host.StartTask(Mark("done", awaitable));
        m_World.Step(0.02f);
        m_World.Step(0.02f);
        Assert.Empty(m_Log);

        // Set between frames: the task notices it in the next Step, not at the moment of the
        // change.
        awaitable.IsDone = true;
        m_World.Step(0.02f);
        Assert.Equal(["done"], m_Log);
        Assert.True(task.IsDone);
    }

    [Fact]
    public void NestedRoutinesRunToTheirEndBeforeTheOuterGoesOn()
    {
        m_Host.StartTask(Outer());
        m_Log.Add("|");
        for (int i = 0; i < 4; i++)
        {
            m_World.Step(0.02f);
            m_Log.Add("|");
        }

        // The wait of 0.03 s starts at 0.02 s and ends in the frame that reaches 0.06 s.
        Assert.Equal(["outer:1", "inner:1", "|", "inner:2", "outer:2", "|", "|", "waited", "|", "|"], m_Log);
    }

    [Fact]
    public void TasksStopWithTheirBehaviourAndDoNotComeBack()
    {
        FrameTask disabled = m_Host.StartTask(Forever("a"));
        m_World.Step(0.02f);
        m_Host.Enabled = false;
        m_World.Step(0.02f);
        m_Host.Enabled = true;
        m_World.Step(0.02f);
        Assert.True(disabled.IsDone);
        // One entry comes from StartTask and one from the first frame; enabling the host again
        // does not revive the task.
        Assert.Equal(["a", "a"], m_Log);

        m_Log.Clear();
        // The host is enabled again, so it accepts a new task, whose single entry is written
        // before the destruction.
        FrameTask destroyed = m_Host.StartTask(Forever("b"));
        SceneObject.Destroy(m_Host.SceneObject);
        m_World.Step(0.02f);
        m_World.Step(0.02f);
        Assert.True(destroyed.IsDone);
        Assert.Equal(["b"], m_Log);
        Assert.Equal(0, m_World.Tasks.Count);
    }

    /// <summary>
    /// Whichever way the task ends, the nested iterator is closed first, then the outer one. Its
    /// finally block comes before the release because the using statement encloses the try.
    /// </summary>
    [Theory]
    [InlineData("stop")]
    [InlineData("stop all")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void AStoppedTaskRunsItsCleanupOnceInnermostFirst(string how)
    {
        var request = new Request(m_Log);
        FrameTask task = m_Host.StartTask(Guarded(request));
        m_World.Step(0.02f);
        Assert.Equal(["outer", "inner"], m_Log);

        switch (how)
        {
            case "stop": m_Host.StopTask(task); break;
            case "stop all": m_Host.StopAllTasks(); break;
            case "disable": m_Host.Enabled = false; break;
            case "deactivate": m_Host.SceneObject.SetActive(false); break;
            default: SceneObject.Destroy(m_Host.SceneObject); break;
        }

        m_World.Step(0.02f);
        m_World.Step(0.02f);
        // Stopping a finished task, even on a destroyed host, must change nothing; a second
        // clean-up would repeat the entries.
        m_Host.StopTask(task);

        Assert.True(task.IsDone);
        Assert.Equal(["outer", "inner", "inner finally", "outer finally", "released"], m_Log);
        Assert.Equal(0, m_World.Tasks.Count);
    }

    [Fact]
    public void ATaskThatStopsItselfCleansUpAfterItsStepAndAFailingCleanupIsLogged()
    {
        using var log = new LogCapture();
        FrameTask? self = null;
        // The task is known only after StartTask returns, so the routine gets a delegate and reads
        // it after its first yield, when self has been assigned.
        self = m_Host.StartTask(StopsItself(() => self!));
        FrameTask broken = m_Host.StartTask(BreaksOnCleanup());
        m_World.Step(0.02f);
        // A running step can't be cut short: it goes on to its next yield, then the finally block
        // runs, and "stepped again" is never reached.
        Assert.Equal(["stopping", "after stop", "self finally"], m_Log);
        Assert.True(self.IsDone);

        m_Log.Clear();
        broken.Stop();
        m_World.Step(0.02f);
        Assert.Equal(["cleanup"], m_Log);
        Assert.True(log.Sink.Contains(LogLevel.Error, "cleanup broke"));
        // The exception from the clean-up stays with the task and does not disable the host.
        Assert.True(m_Host.IsActiveAndEnabled);
    }

    [Fact]
    public void TaskOnAnInactiveBehaviourIsRefusedWithAWarning()
    {
        using var log = new LogCapture();
        m_Host.SceneObject.SetActive(false);
        // The returned task is already done and its routine never began, or "x" would be in the
        // log.
        FrameTask task = m_Host.StartTask(Forever("x"));
        Assert.True(task.IsDone);
        Assert.Empty(m_Log);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void AnExceptionInATaskIsLoggedAndStopsOnlyThatTask()
    {
        using var log = new LogCapture();
        FrameTask failing = m_Host.StartTask(FailsOnSecondStep());
        FrameTask healthy = m_Host.StartTask(Forever("ok"));
        m_World.Step(0.02f);
        m_World.Step(0.02f);

        Assert.True(failing.IsDone);
        Assert.False(healthy.IsDone);
        // One entry from the start and one for each of the two frames: the failure next to it cost
        // the healthy task no step.
        Assert.Equal(["ok", "ok", "ok"], m_Log);
        Assert.True(m_Host.IsActiveAndEnabled);
        Assert.True(log.Sink.Contains(LogLevel.Error, "Frame task of host failed"));
    }

    [Fact]
    public void ATaskCanWaitForAnotherTask()
    {
        FrameTask inner = m_Host.StartTask(Mark("inner", new WaitForSeconds(0.03f)));
        m_Host.StartTask(Mark("outer", inner));
        m_World.Step(0.02f);
        Assert.Empty(m_Log);
        m_World.Step(0.02f);
        // The inner wait of 0.03 s ends in the frame that reaches 0.04 s, and the outer task
        // resumes in that same frame.
        Assert.Equal(["inner", "outer"], m_Log);
    }

    /// <summary>
    /// Yields whatever wait it is given and logs its name once resumed, so the entry marks the
    /// frame in which the wait ended.
    /// </summary>
    private IEnumerator Mark(string name, object? wait)
    {
        yield return wait;
        m_Log.Add(name);
    }

    private IEnumerator Forever(string name)
    {
        while (true)
        {
            m_Log.Add(name);
            yield return null;
        }
    }

    private IEnumerator Outer()
    {
        m_Log.Add("outer:1");
        yield return Inner();
        m_Log.Add("outer:2");
        yield return new WaitForSeconds(0.03f);
        m_Log.Add("waited");
    }

    private IEnumerator Inner()
    {
        m_Log.Add("inner:1");
        yield return null;
        m_Log.Add("inner:2");
    }

    private IEnumerator Guarded(Request request)
    {
        using (request)
        {
            try
            {
                m_Log.Add("outer");
                // The nested routine never ends by itself, so the line after this yield can be
                // reached only by mistake.
                yield return GuardedInner();
                m_Log.Add("outer went on");
            }
            finally
            {
                m_Log.Add("outer finally");
            }
        }
    }

    private IEnumerator GuardedInner()
    {
        try
        {
            m_Log.Add("inner");
            while (true)
            {
                yield return null;
            }
        }
        finally
        {
            m_Log.Add("inner finally");
        }
    }

    private IEnumerator StopsItself(Func<FrameTask> self)
    {
        try
        {
            yield return null;
            m_Log.Add("stopping");
            self().Stop();
            m_Log.Add("after stop");
            yield return null;
            m_Log.Add("stepped again");
        }
        finally
        {
            m_Log.Add("self finally");
        }
    }

    private IEnumerator BreaksOnCleanup()
    {
        try
        {
            while (true)
            {
                yield return null;
            }
        }
        finally
        {
            m_Log.Add("cleanup");
            throw new InvalidOperationException("cleanup broke");
        }
    }

    private static IEnumerator FailsOnSecondStep()
    {
        // StartTask gets past this yield without trouble; the exception comes in the first Step.
        yield return null;
        throw new InvalidOperationException("task broke");
    }

    private sealed class TaskHost : Behaviour
    {
    }

    private sealed class Request(List<string> log) : IDisposable
    {
        public void Dispose() => log.Add("released");
    }

    /// <summary>
    /// The test sets the flag by hand, so it decides between which two frames the wait ends.
    /// </summary>
    private sealed class Flag : IFrameAwaitable
    {
        public bool IsDone { get; set; }
    }
}
