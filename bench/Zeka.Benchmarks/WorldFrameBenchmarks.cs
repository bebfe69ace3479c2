using BenchmarkDotNet.Attributes;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Benchmarks;

/// <summary>One frame of a headless world with 10,000 active behaviours that have an empty Update.</summary>
[MemoryDiagnoser]
public class WorldFrameBenchmarks
{
    private const int BehaviourCount = 10_000;

    private World m_World = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        m_World = new World();
        World.Current = m_World;
        for (int i = 0; i < BehaviourCount; i++)
        {
            new SceneObject("b" + i, m_World, null).AddComponent<EmptyUpdateBehaviour>();
        }

        // The first frames run the Starts and settle the lists; the benchmark measures steady frames.
        for (int i = 0; i < 3; i++)
        {
            m_World.Step(1f / 60f);
        }

        if (m_World.UpdatingCount != BehaviourCount)
        {
            throw new InvalidOperationException($"Expected {BehaviourCount} updating behaviours, found {m_World.UpdatingCount}.");
        }
    }

    [Benchmark]
    public void Frame() => m_World.Step(1f / 60f);
}
