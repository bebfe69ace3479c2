using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;

namespace Zeka.Benchmarks;

/// <summary>
/// One short tween's whole life at 1/60 s frames, started with a completion callback: the allocated
/// column is bytes per tween. The helper's recycled move must show none; the plain tween is the
/// allocating path it replaced, for comparison.
/// </summary>
[MemoryDiagnoser]
public class LocalMoveTweenBenchmarks : TweenLifeBenchmark
{
    private SceneObject m_Object = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Object = StartWorld("mover", null);
        for (int i = 0; i < 10; i++)
        {
            HelperLocalMoveWithCallback();
            PlainTweenWithCallback();
        }
    }

    [Benchmark]
    public void HelperLocalMoveWithCallback()
    {
        Helper.LocalMove(m_Object, 3f, 1f, 0f, 1, 0.05f, Done, 0f, false);
        Frames();
    }

    [Benchmark]
    public void PlainTweenWithCallback()
    {
        SceneObject go = m_Object;
        m_Object.Transform.TweenLocalPosition(new Vector3(3f, 1f, 0f), 0.05f).SetEase(Ease.Linear).OnComplete(() => Done(go));
        Frames();
    }
}
