using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Actions;
using Zeka.Host.Actions.Containers;
using Zeka.Host.Actions.Leaves;
using Zeka.Host.Pool;

namespace Zeka.Host.Tests.Actions;

/// <summary>
/// A fresh headless world whose first behaviour runs the action runner each frame (so a frame is: the
/// action pass, then the tweens), with started runner, empty action pools and the log captured.
/// </summary>
internal sealed class ActionWorld : IDisposable
{
    public const float Frame = 0.125f;

    public ActionWorld(bool withRunner = true)
    {
        World = new World();
        World.Current = World;
        Log = new MemoryLogSink();
        EngineLog.AddSink(Log);
        ClearPools();
        Mgr.Init();
        if (withRunner)
        {
            new SceneObject("ActionRunner", World, null).AddComponent<RunnerDriver>();
        }

        Object = new SceneObject("target", World, null);
    }

    public World World { get; }

    public MemoryLogSink Log { get; }

    public SceneObject Object { get; }

    public CActionMgr Mgr => CActionMgr.Instance;

    public static void ClearPools()
    {
        CDefaultPool<CSequenceContainer>.Instance.Clear();
        CDefaultPool<CSpawnContainer>.Instance.Clear();
        CDefaultPool<CRepeatContainer>.Instance.Clear();
        CDefaultPool<CRepeatForeverContainer>.Instance.Clear();
        CDefaultPool<CDelayAction>.Instance.Clear();
        CDefaultPool<CEventAction>.Instance.Clear();
        CDefaultPool<CMoveAction>.Instance.Clear();
        CDefaultPool<CScaleAction>.Instance.Clear();
        CDefaultPool<CAlphaAction>.Instance.Clear();
        CDefaultPool<CRotateAction>.Instance.Clear();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(dt);
        }
    }

    /// <summary>Frames until <paramref name="done"/> holds (at most <paramref name="limit"/>); the number of frames run.</summary>
    public int StepUntil(Func<bool> done, int limit = 200)
    {
        for (int frames = 1; frames <= limit; frames++)
        {
            World.Step(Frame);
            if (done())
            {
                return frames;
            }
        }

        throw new Xunit.Sdk.XunitException($"not done after {limit} frames");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public void Dispose() => EngineLog.RemoveSink(Log);

    private sealed class RunnerDriver : Behaviour
    {
        protected override void Update() => CActionMgr.Instance.Update(World.Time.DeltaTime);
    }
}
