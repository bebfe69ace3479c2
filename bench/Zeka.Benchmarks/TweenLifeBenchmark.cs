using BenchmarkDotNet.Attributes;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Actions;

namespace Zeka.Benchmarks;

/// <summary>
/// What the tween benchmarks share: a world of their own, the helper, a counting completion callback
/// and the few 1/60 s frames that run one short tween's whole life. Those frames with no tween are
/// the floor every row is set against.
/// </summary>
public abstract class TweenLifeBenchmark
{
    private const int FramesPerTween = 4;

    private World m_World = null!;

    protected CDoTweenHelper Helper { get; } = new();

    protected Action<SceneObject> Done { get; private set; } = null!;

    protected int Calls { get; set; }

    /// <summary>Makes the world current and returns the object the tweens move.</summary>
    protected SceneObject StartWorld(string name, Transform? transform)
    {
        EngineLog.SetSinks();
        m_World = new World();
        World.Current = m_World;
        Done = _ => Calls++;
        return new SceneObject(name, m_World, transform);
    }

    [Benchmark(Baseline = true)]
    public void FramesOnly() => Frames();

    protected void Frames()
    {
        for (int i = 0; i < FramesPerTween; i++)
        {
            m_World.Step(1f / 60f);
        }
    }
}
