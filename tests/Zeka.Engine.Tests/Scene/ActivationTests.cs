/*
 * Checks how an object's own active flag and those of its parents combine, and which hooks run
 * when the result changes. Make builds objects whose recorders write "name:hook" into one shared
 * log, so the order across objects can be compared. Tests clear that log after the setup to leave
 * just the hooks of the change under test.
 */
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Scene;

public sealed class ActivationTests
{
    private readonly World m_World = new();
    private readonly List<string> m_Log = new();

    public ActivationTests()
    {
        World.Current = m_World;
    }

    [Fact]
    public void ActiveInHierarchyFollowsEveryParentAndDrivesTheHooks()
    {
        SceneObject parent = Make("parent", null);
        SceneObject child = Make("child", parent);
        SceneObject hidden = Make("hidden", child, active: false);
        m_Log.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(["parent:OnDisable", "child:OnDisable"], m_Log);

        m_Log.Clear();
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        // Its own flag is off, so it stays inactive and logs nothing; its Awake is still to come
        // and runs at its first activation below.
        Assert.False(hidden.ActiveInHierarchy);
        Assert.Equal(["parent:OnEnable", "child:OnEnable"], m_Log);

        m_Log.Clear();
        hidden.SetActive(true);
        Assert.Equal(["hidden:Awake", "hidden:OnEnable"], m_Log);
    }

    [Fact]
    public void MovingUnderAnInactiveParentDisablesAndMovingOutEnables()
    {
        SceneObject inactive = Make("inactive", null);
        inactive.SetActive(false);
        SceneObject mover = Make("mover", null);
        m_Log.Clear();

        mover.Transform.SetParent(inactive.Transform, false);
        Assert.False(mover.ActiveInHierarchy);
        mover.Transform.SetParent(null, false);
        Assert.True(mover.ActiveInHierarchy);
        // Awake is missing from the list because it already ran in Make; a later activation brings
        // just OnEnable.
        Assert.Equal(["mover:OnDisable", "mover:OnEnable"], m_Log);
    }

    [Fact]
    public void ObjectThatHidesItselfInAwakeKeepsItsChildrenInactive()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        // Added before the recorder so that its Awake runs first and switches the object off while
        // the activation is still under way.
        parent.AddComponent<HideOnAwake>();
        HookRecorder later = parent.AddComponent<HookRecorder>();
        later.Log = m_Log;
        SceneObject child = Make("child", parent);

        parent.SetActive(true);

        Assert.False(parent.ActiveSelf);
        Assert.False(parent.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(m_Log);
        // A further frame shows that no Start or Update was left queued by the broken-off
        // activation.
        m_World.Step(0.02f);
        Assert.Empty(m_Log);
    }

    /// <summary>
    /// The object is inactive while the recorder gets its log, because AddComponent on an active
    /// object runs Awake at once and the entry would miss the shared log.
    /// </summary>
    private SceneObject Make(string name, SceneObject? parent, bool active = true)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.AddComponent<HookRecorder>().Log = m_Log;
        obj.Transform.SetParent(parent?.Transform, false);
        obj.SetActive(active);
        return obj;
    }

    private sealed class HideOnAwake : Behaviour
    {
        protected internal override void Awake() => SceneObject.SetActive(false);
    }
}
