/*
 * Checks the exact order in which a behaviour's hooks run as its object is activated, enabled,
 * stepped and destroyed. Each test builds objects in its own world, drives it with World.Step and
 * compares the recorded hook names with a full sequence, clearing the log between phases. Spawner
 * supplies the case of an object created from inside a running update.
 */
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    private readonly World m_World = new();

    public LifecycleTests()
    {
        // Objects are built without naming a world, so the current one has to be set before a test
        // creates its first object.
        World.Current = m_World;
    }

    [Fact]
    public void ComponentOfAnInactiveObjectAwakesOnFirstActivationAndStartsBeforeItsFirstUpdate()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        HookRecorder r = obj.AddComponent<HookRecorder>();
        m_World.Step(0.02f);
        Assert.Empty(r.Log);

        obj.SetActive(true);
        Assert.Equal(["a:Awake", "a:OnEnable"], r.Log);
        r.Log.Clear();
        m_World.Step(0.02f);
        Assert.Equal(["a:Start", "a:Update"], r.Log);

        // The second activation logs neither Awake nor Start, because both belong to the first
        // time only.
        r.Log.Clear();
        obj.SetActive(false);
        obj.SetActive(true);
        m_World.Step(0.02f);
        Assert.Equal(["a:OnDisable", "a:OnEnable", "a:Update"], r.Log);
    }

    [Fact]
    public void DisabledBehaviourGetsNoUpdateAndStartsOnlyOnce()
    {
        // The object is active, so Awake and OnEnable run inside AddComponent. Start waits for a
        // step and is skipped while the behaviour is disabled.
        HookRecorder r = new SceneObject("a").AddComponent<HookRecorder>();
        r.Enabled = false;
        m_World.Step(0.02f);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:OnDisable"], r.Log);

        r.Log.Clear();
        r.Enabled = true;
        m_World.Step(0.02f);
        r.Enabled = false;
        r.Enabled = true;
        m_World.Step(0.02f);
        Assert.Equal(["a:OnEnable", "a:Start", "a:Update", "a:OnDisable", "a:OnEnable", "a:Update"], r.Log);
    }

    [Fact]
    public void BehaviourAddedDuringUpdateStartsAndUpdatesFromTheNextFrame()
    {
        var log = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.Log = log;
        m_World.Step(0.02f);
        Assert.Equal(["child:Awake", "child:OnEnable"], log);

        log.Clear();
        m_World.Step(0.02f);
        Assert.Equal(["child:Start", "child:Update"], log);
    }

    [Fact]
    public void OnDisableAndOnDestroyRunOnceAtTheEndOfTheFrame()
    {
        var obj = new SceneObject("a");
        HookRecorder r = obj.AddComponent<HookRecorder>();
        m_World.Step(0.02f);
        r.Log.Clear();

        // Destroying only marks the object. The repeated Destroy and the SetActive must add no
        // second OnDisable, and the extra step shows that nothing runs again.
        SceneObject.Destroy(obj);
        SceneObject.Destroy(obj);
        obj.SetActive(false);
        Assert.Empty(r.Log);
        m_World.Step(0.02f);
        m_World.Step(0.02f);
        Assert.Equal(["a:OnDisable", "a:OnDestroy"], r.Log);
    }

    [Fact]
    public void ObjectThatWasNeverActiveGetsNoHooksWhenDestroyed()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        HookRecorder r = obj.AddComponent<HookRecorder>();
        SceneObject.Destroy(obj);
        m_World.Step(0.02f);
        Assert.Empty(r.Log);
        Assert.Empty(m_World.RootObjects);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Log { get; set; } = new();

        protected internal override void Update()
        {
            if (World.Time.FrameCount == 1)
            {
                var child = new SceneObject("child");
                // Holds Awake back until Log is replaced; on an active child, Awake and OnEnable
                // would go to the recorder's previous list.
                child.SetActive(false);
                child.AddComponent<HookRecorder>().Log = Log;
                child.SetActive(true);
            }
        }
    }
}
