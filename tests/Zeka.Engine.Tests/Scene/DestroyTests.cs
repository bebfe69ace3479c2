/*
 * Checks the two stages of destroying: the object compares equal to null at once, while its
 * removal from the tree is complete only after the frame's Step. HookRecorder lists the hooks that
 * ran, and DestroyInUpdate destroys its target in the middle of a frame. Creation order matters in
 * these tests, since it decides whether the victim or the killer updates first. The other tests
 * call Destroy between frames and compare the state before and after the next Step.
 */
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Scene;

public sealed class DestroyTests
{
    private readonly World m_World = new();

    public DestroyTests()
    {
        World.Current = m_World;
    }

    [Fact]
    public void DestroyedObjectTestsAsNullAtOnceAndLeavesTheTreeAtTheEndOfTheFrame()
    {
        var victim = new SceneObject("victim");
        HookRecorder hooks = victim.AddComponent<HookRecorder>();
        var killer = new SceneObject("killer").AddComponent<DestroyInUpdate>();
        killer.Target = victim;
        // An unarmed frame gets Start out of the way, so that the cleared log holds just the frame
        // of the destruction.
        m_World.Step(0.02f);
        hooks.Log.Clear();

        killer.Armed = true;
        m_World.Step(0.02f);

        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain(victim, m_World.RootObjects);
        // The victim was created before the killer, so its Update had already run when it was
        // destroyed.
        Assert.Equal(["victim:Update", "victim:OnDisable", "victim:OnDestroy"], hooks.Log);
        Assert.False(victim);
        // The variable still holds the reference; the type's own == operator reports a destroyed
        // object as null, which is why hooks.Log could still be read above.
        Assert.True(victim == null);
        Assert.True(hooks == null);
    }

    [Fact]
    public void DestroyedBehaviourIsSkippedForTheRestOfTheFrame()
    {
        var log = new List<string>();
        // The killer is created first here, so the victim is destroyed before its turn to update.
        // Start still shows in the log because starts run ahead of the updates.
        var killer = new SceneObject("killer").AddComponent<DestroyInUpdate>();
        var victim = new SceneObject("victim");
        victim.SetActive(false);
        victim.AddComponent<HookRecorder>().Log = log;
        victim.SetActive(true);
        killer.Target = victim;
        killer.Armed = true;
        m_World.Step(0.02f);

        Assert.Equal(["victim:Awake", "victim:OnEnable", "victim:Start", "victim:OnDisable", "victim:OnDestroy"], log);
    }

    [Fact]
    public void DestroyingAParentDestroysItsChildren()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        HookRecorder childHooks = child.AddComponent<HookRecorder>();
        childHooks.Log.Clear();

        SceneObject.Destroy(parent);
        Assert.True(child == null);
        // The ?. operator tests the bare reference, not the overloaded ==, so this holds whether
        // Find gives null or a destroyed child without the component.
        Assert.Null(parent.Find("child")?.GetComponent<HookRecorder>());
        m_World.Step(0.02f);

        Assert.Equal(["child:OnDisable", "child:OnDestroy"], childHooks.Log);
        Assert.Empty(m_World.RootObjects);
    }

    [Fact]
    public void DestroyingAComponentKeepsTheObject()
    {
        var obj = new SceneObject("a");
        HookRecorder hooks = obj.AddComponent<HookRecorder>();
        SceneObject.Destroy(hooks);

        Assert.Null(obj.GetComponent<HookRecorder>());
        m_World.Step(0.02f);
        Assert.True(obj != null);
        // The transform is what remains; it can't be destroyed apart from its object.
        Assert.Single(obj.Components);
        Assert.Throws<InvalidOperationException>(() => SceneObject.Destroy(obj.Transform));
    }

    [Fact]
    public void InstanceIdsAreUniqueAndNonZero()
    {
        var ids = new HashSet<int>();
        for (int i = 0; i < 100; i++)
        {
            var obj = new SceneObject("o" + i);
            // HashSet.Add returns false on a duplicate, so objects, transforms and components must
            // draw from ids that never clash: 300 in this loop.
            Assert.True(ids.Add(obj.InstanceId));
            Assert.True(ids.Add(obj.Transform.InstanceId));
            Assert.True(ids.Add(obj.AddComponent<HookRecorder>().InstanceId));
        }

        Assert.DoesNotContain(0, ids);
    }

    /// <summary>
    /// Equality has to treat a destroyed object as null without making two destroyed objects equal,
    /// and its hash must not change. Otherwise entries added before the destruction could no longer
    /// be found or would be mixed up.
    /// </summary>
    [Fact]
    public void DestroyedObjectsStayDistinctKeysOfHashCollections()
    {
        var objects = Enumerable.Range(0, 50).Select(i => new SceneObject("o" + i)).ToList();
        var set = new HashSet<SceneObject>(objects);
        var byObject = objects.ToDictionary(o => o, o => o.Name);
        foreach (SceneObject o in objects)
        {
            SceneObject.Destroy(o);
        }

        Assert.True(objects[0].Equals(null));
        Assert.False(objects[0].Equals(objects[1]));
        Assert.All(objects, o => Assert.Equal(o.Name, byObject[o]));
        Assert.True(set.Remove(objects[7]));
        Assert.Equal(49, set.Count);
        Assert.Contains(objects[8], set);
    }

    [Fact]
    public void ObjectBeingDestroyedCanStillBeMovedToTheRoot()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        SceneObject.Destroy(child);

        // The move happens between Destroy and the end of the frame, so the clean-up must take the
        // child from the root list, not from the parent it had when destroyed.
        child.Transform.SetParent(null, false);

        Assert.Null(child.Transform.Parent);
        m_World.Step(0.02f);
        Assert.Equal(new[] { parent }, m_World.RootObjects);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    private sealed class DestroyInUpdate : Behaviour
    {
        public SceneObject? Target { get; set; }

        public bool Armed { get; set; }

        protected internal override void Update()
        {
            // The pattern test looks at the bare reference and bypasses the overloaded ==.
            // Clearing Armed limits the destruction to one call per arming.
            if (Armed && Target is not null)
            {
                SceneObject.Destroy(Target);
                Armed = false;
            }
        }
    }
}
