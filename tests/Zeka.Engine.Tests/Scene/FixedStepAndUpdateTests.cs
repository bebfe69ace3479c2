/*
 * Checks how Step turns frame time into fixed steps of 0.02 s and how the loop survives a throwing
 * hook. Small behaviours count their own calls, and the tests compare the counts after stepping
 * the world with chosen frame times. The log capture shows what was reported meanwhile.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tests.Platform;

namespace Zeka.Engine.Tests.Scene;

public sealed class FixedStepAndUpdateTests
{
    private readonly World m_World = new();

    public FixedStepAndUpdateTests()
    {
        World.Current = m_World;
    }

    /// <summary>
    /// One expected count per frame. Two frames of 0.05 s: the first runs 2 steps and carries 0.01
    /// s, the second has 0.06 s and runs 3. At time scale 0.5 a frame of 0.04 s is worth 0.02 s,
    /// one step; at 0 no game time passes.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.05f, 0.05f }, new[] { 2, 3 }, 1f)]
    [InlineData(new[] { 0.02f, 0.02f, 0.02f }, new[] { 1, 1, 1 }, 1f)]
    [InlineData(new[] { 0.01f, 0.01f, 0.01f }, new[] { 0, 1, 0 }, 1f)]
    [InlineData(new[] { 0.04f, 0.04f }, new[] { 1, 1 }, 0.5f)]
    [InlineData(new[] { 0.1f }, new[] { 0 }, 0f)]
    public void FixedStepsRunEvery002SecondsOfGameTimeAndCarryTheRest(float[] frames, int[] expectedSteps, float timeScale)
    {
        m_World.Time.TimeScale = timeScale;
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        for (int i = 0; i < frames.Length; i++)
        {
            // Reset per frame, while DeltaTimes keeps growing so that the check at the end covers
            // the whole run.
            counter.Steps = 0;
            m_World.Step(frames[i]);
            Assert.Equal(expectedSteps[i], counter.Steps);
        }

        Assert.All(counter.DeltaTimes, dt => Assert.Equal(0.02f, dt));
    }

    [Fact]
    public void AnExceptionInUpdateIsLoggedAndTheLoopGoesOn()
    {
        using var log = new LogCapture();
        // Created before the counter, so the counter's updates show that the same frame went on
        // after the exception.
        var thrower = new SceneObject("bad").AddComponent<Thrower>();
        var counter = new SceneObject("good").AddComponent<UpdateCounter>();

        m_World.Step(0.02f);
        m_World.Step(0.02f);

        // Two calls show that a throwing behaviour is not switched off.
        Assert.Equal(2, thrower.Calls);
        Assert.Equal(2, counter.Updates);
        Assert.Equal(2, counter.LateUpdates);
        // The same failure again is counted, not logged again: the count comes at most once a second.
        Assert.Equal(1, log.Sink.Count(LogLevel.Error, "Update of Thrower on bad failed"));
        Assert.Contains(log.Errors, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps { get; set; }

        public List<float> DeltaTimes { get; } = new();

        protected internal override void FixedUpdate()
        {
            Steps++;
            // During a fixed step DeltaTime must read as the step length, not as the frame's time.
            DeltaTimes.Add(World.Time.DeltaTime);
        }
    }

    private sealed class Thrower : Behaviour
    {
        public int Calls { get; private set; }

        protected internal override void Update()
        {
            // Counted before the throw, or the call would leave no trace.
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class UpdateCounter : Behaviour
    {
        public int Updates { get; private set; }

        public int LateUpdates { get; private set; }

        protected internal override void Update() => Updates++;

        protected internal override void LateUpdate() => LateUpdates++;
    }
}
