/*
 * Times one 1/60 s step of a world loaded with position, rotation, scale and plain float tweens.
 * Setup makes that world current, starts the tweens and steps ten frames, so first-frame work
 * stays outside the measurement. The benchmark then steps the same world on each call, so tween
 * progress carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;

namespace Zeka.Benchmarks;

/// <summary>One frame of a world with 1,000 running tweens: a steady frame must allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenStepBenchmarks
{
    private const int TweenCount = 1000;

    private World m_World = null!;
    /// <summary>
    /// Shared by the 250 float tweens: each reads and writes this one field.
    /// </summary>
    private float m_Value;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        m_World = new World();
        World.Current = m_World;
        for (int i = 0; i < TweenCount; i++)
        {
            var obj = new SceneObject("o" + i, m_World, null);
            Transform t = obj.Transform;
            // Runs through 1 to 35; as 35 and 4 share no factor, each tween kind meets every ease
            // within 140 objects.
            Ease ease = (Ease)(1 + (i % 35));
            switch (i % 4)
            {
                case 0:
                    // Durations spread from 0.5 to 1.1 s, so loop ends don't all fall on one
                    // frame.
                    t.TweenPosition(new Vector3(i, 10f, 0f), 0.5f + (i % 7 * 0.1f)).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.TweenRotation(new Vector3(0f, 0f, i % 360), 0.8f).SetEase(ease).SetLoops(-1, LoopType.Incremental);
                    break;
                case 2:
                    t.TweenLocalScale(new Vector3(2f, 2f, 1f), 0.3f).SetEase(ease).SetDelay(0.2f).SetLoops(-1, LoopType.Restart);
                    break;
                default:
                    Tweens.To(() => m_Value, v => m_Value = v, 100f, 1.3f, obj).SetEase(ease).SetLoops(-1, LoopType.Yoyo).OnUpdate(OnUpdate);
                    break;
            }
        }

        for (int i = 0; i < 10; i++)
        {
            m_World.Step(1f / 60f);
        }
    }

    [Benchmark]
    public void StepFrameWith1000Tweens() => m_World.Step(1f / 60f);

    private void OnUpdate()
    {
    }
}
