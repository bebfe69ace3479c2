/*
 * Pins the order of hooks and task resumptions within a frame. Recorder logs its own hooks, and
 * its Start launches a routine that waits first for the next frame and then for the end of a
 * frame. The test steps the world and clears the list before each step, so a list shows one frame.
 */
using System.Collections;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Scene;

public sealed class FrameLoopOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = new();

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start()
        {
            Calls.Add("Start");
            // StartTask runs the routine up to its first yield before it returns, so "task:start"
            // directly follows "Start".
            StartTask(Routine());
        }

        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");

        protected internal override void Update() => Calls.Add("Update");

        protected internal override void LateUpdate() => Calls.Add("LateUpdate");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");

        private IEnumerator Routine()
        {
            Calls.Add("task:start");
            yield return null;
            Calls.Add("task:next");
            yield return WaitForEndOfFrame.Instance;
            Calls.Add("task:end");
        }
    }

    [Fact]
    public void OneFrameRunsHooksInTheFixedOrder()
    {
        var world = new World();
        var obj = new SceneObject("o", world, null);
        Recorder r = obj.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent; Start waits for the first frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);

        r.Calls.Clear();
        world.Step(0.02f);
        Assert.Equal(new[] { "Start", "task:start", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);

        r.Calls.Clear();
        world.Step(0.02f);
        // A null yield resumes after Update and before LateUpdate of the next frame. The
        // end-of-frame wait begun there is over in the same frame, after LateUpdate.
        Assert.Equal(new[] { "FixedUpdate", "Update", "task:next", "LateUpdate", "task:end" }, r.Calls);

        r.Calls.Clear();
        SceneObject.Destroy(obj);
        Assert.True(obj == null);
        world.Step(0.02f);
        // Destroyed before the step, the object gets no FixedUpdate, Update or LateUpdate in it.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Calls);
        Assert.Empty(world.RootObjects);
    }
}
