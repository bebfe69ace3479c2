/*
 * Sets up the world in which the tween tests run and gives them a fixed frame length and tolerant
 * comparisons. The constructor makes the world current and hooks a log sink into EngineLog;
 * Dispose unhooks it, so tests hold the instance in a using declaration.
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Tweening;

/// <summary>A fresh headless world, made current, with an object to tween and the log captured.</summary>
internal sealed class TweenWorld : IDisposable
{
    /// <summary>
    /// One eighth is exact in binary, so sums of frames carry no rounding error and tests can
    /// compare many results exactly.
    /// </summary>
    public const float Frame = 0.125f;

    public TweenWorld()
    {
        World = new World();
        World.Current = World;
        Log = new MemoryLogSink();
        EngineLog.AddSink(Log);
        Object = new SceneObject("mover", World, null);
    }

    public World World { get; }

    public MemoryLogSink Log { get; }

    public SceneObject Object { get; }

    public Transform Transform => Object.Transform;

    public float X => Transform.Position.X;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(dt);
        }
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance applies to the distance between the points, not to each axis. A NaN component
    /// fails the check, since comparisons with NaN are false.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public void Dispose() => EngineLog.RemoveSink(Log);
}
