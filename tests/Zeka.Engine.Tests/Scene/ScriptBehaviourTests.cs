/*
 * Checks that delegates set on a ScriptBehaviour run as lifecycle hooks, that delayed calls follow
 * scaled game time, and that an exception in one hook does not stop other behaviours. Tests step
 * the world by hand and look at a list of hook names, a call counter or the captured log.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Scene;

public sealed class ScriptBehaviourTests
{
    private readonly World m_World = new();

    public ScriptBehaviourTests()
    {
        World.Current = m_World;
    }

    /// <summary>
    /// The delegates are assigned after AddComponent has already enabled the behaviour, so the
    /// first enabling is not recorded and the log begins with "start".
    /// </summary>
    private static ScriptBehaviour Recording(SceneObject obj, List<string> log)
    {
        ScriptBehaviour b = obj.AddComponent<ScriptBehaviour>();
        b.OnStart = () => log.Add("start");
        b.OnEnabled = () => log.Add("enable");
        b.OnUpdate = () => log.Add("update");
        b.OnFixedUpdate = () => log.Add("fixed");
        b.OnLateUpdate = () => log.Add("late");
        b.OnDisabled = () => log.Add("disable");
        b.OnDestroyed = () => log.Add("destroy");
        return b;
    }

    [Fact]
    public void TheHooksAScriptSetsRunAsABehavioursOwnDo()
    {
        var log = new List<string>();
        var obj = new SceneObject("scripted");
        ScriptBehaviour b = Recording(obj, log);

        m_World.Step(0.02f);
        Assert.Equal(["start", "fixed", "update", "late"], log);

        log.Clear();
        b.Enabled = false;
        m_World.Step(0.02f);
        b.Enabled = true;
        // Destruction takes effect during the next step, so "enable" is logged first. That step
        // then adds "disable" and "destroy" but no "update".
        SceneObject.Destroy(obj);
        m_World.Step(0.02f);
        Assert.Equal(["disable", "enable", "disable", "destroy"], log);
    }

    [Fact]
    public void ADelayedCallWaitsForGameTimeAndStopsWithTheBehaviour()
    {
        var obj = new SceneObject("timer");
        ScriptBehaviour b = obj.AddComponent<ScriptBehaviour>();
        int calls = 0;
        // At half speed 0.1 s of game time takes 0.2 s of steps, or 12 frames. The check after 13
        // frames leaves one frame for rounding.
        b.CallAfter(0.1f, () => calls++);
        m_World.Time.TimeScale = 0.5f;
        for (int i = 0; i < 11; i++)
        {
            m_World.Step(1f / 60f);
        }

        // 11 frames at half speed are 0.09 s of game time.
        Assert.Equal(0, calls);
        for (int i = 0; i < 2; i++)
        {
            m_World.Step(1f / 60f);
        }

        Assert.Equal(1, calls);

        b.CallAfter(0.05f, () => calls++);
        b.CallAfter(0.05f, () => calls++);
        // Drops the two calls above. The third is queued afterwards, so only the deactivation can
        // stop it: 20 frames give about 0.17 s of game time, well past 0.05 s.
        b.CancelCalls();
        b.CallAfter(0.05f, () => calls++);
        obj.SetActive(false);
        for (int i = 0; i < 20; i++)
        {
            m_World.Step(1f / 60f);
        }

        Assert.Equal(1, calls);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheOtherBehavioursGoOn()
    {
        using var log = new LogCapture();
        ScriptBehaviour bad = new SceneObject("bad").AddComponent<ScriptBehaviour>();
        bad.OnUpdate = () => throw new InvalidOperationException("script error");
        ScriptBehaviour good = new SceneObject("good").AddComponent<ScriptBehaviour>();
        int updates = 0;
        good.OnUpdate = () => updates++;

        m_World.Step(0.02f);
        m_World.Step(0.02f);

        Assert.Equal(2, updates);
        // The hook throws in both steps, yet one matching error is counted.
        Assert.Equal(1, log.Sink.Count(LogLevel.Error, "Update of ScriptBehaviour on bad failed"));
    }
}
