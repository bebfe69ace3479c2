using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Host.Actions;

namespace Zeka.Benchmarks;

/// <summary>
/// One short tween's whole life at 1/60 s frames, started with a completion callback: the allocated
/// column is bytes per tween. The helper's recycled move must show none; the plain tween is the
/// allocating path it replaced, for comparison.
/// </summary>
[MemoryDiagnoser]
public class LocalMoveTweenBenchmarks
{
    private const int FramesPerTween = 4;

    private readonly CDoTweenHelper m_Helper = new();
    private World m_World = null!;
    private SceneObject m_Object = null!;
    private Action<SceneObject> m_Done = null!;
    private int m_Calls;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        m_World = new World();
        World.Current = m_World;
        m_Object = new SceneObject("mover", m_World, null);
        m_Done = _ => m_Calls++;
        for (int i = 0; i < 10; i++)
        {
            HelperLocalMoveWithCallback();
            PlainTweenWithCallback();
        }
    }

    [Benchmark(Baseline = true)]
    public void HelperLocalMoveWithCallback()
    {
        m_Helper.LocalMove(m_Object, 3f, 1f, 0f, 1, 0.05f, m_Done, 0f, false);
        Frames();
    }

    [Benchmark]
    public void PlainTweenWithCallback()
    {
        SceneObject go = m_Object;
        m_Object.Transform.TweenLocalPosition(new Vector3(3f, 1f, 0f), 0.05f).SetEase(Ease.Linear).OnComplete(() => m_Done(go));
        Frames();
    }

    private void Frames()
    {
        for (int i = 0; i < FramesPerTween; i++)
        {
            m_World.Step(1f / 60f);
        }
    }
}
