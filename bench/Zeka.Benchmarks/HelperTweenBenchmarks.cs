using BenchmarkDotNet.Attributes;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Actions;

namespace Zeka.Benchmarks;

/// <summary>
/// One short tween's whole life at 1/60 s frames for each recycled operation of the helper, with a
/// completion callback: the allocated column is bytes per tween and must read zero everywhere; the
/// ratio compares each with the local move.
/// </summary>
[MemoryDiagnoser]
public class HelperTweenBenchmarks
{
    private const int FramesPerTween = 4;

    private readonly CDoTweenHelper m_Helper = new();
    private World m_World = null!;
    private SceneObject m_Object = null!;
    private Action<SceneObject> m_Done = null!;
    private Action<float> m_Value = null!;
    private int m_Calls;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        m_World = new World();
        World.Current = m_World;
        m_Object = new SceneObject("ui", m_World, new RectTransform());
        m_Object.AddComponent<Image>();
        m_Object.AddComponent<CanvasGroup>();
        m_Object.AddComponent<Slider>();
        m_Done = _ => m_Calls++;
        m_Value = _ => m_Calls++;
        for (int i = 0; i < 10; i++)
        {
            LocalMove();
            MoveXYZFrom();
            Move();
            Rotate();
            ScaleXYZLoop();
            Fade();
            FadeGroup();
            TweenColor();
            Number();
            DoValue();
        }
    }

    [Benchmark(Baseline = true)]
    public void LocalMove()
    {
        m_Helper.LocalMove(m_Object, 3f, 1f, 0f, 1, 0.05f, m_Done, 0f, false);
        Frames();
    }

    [Benchmark]
    public void MoveXYZFrom()
    {
        m_Helper.MoveXYZ(m_Object, 3f, 1f, 0f, 1, 0.05f, m_Done, 0f, true);
        Frames();
    }

    [Benchmark]
    public void Move()
    {
        m_Helper.Move(m_Object, 3f, 1f, 1, 0.05f, m_Done, 0f, false);
        Frames();
    }

    [Benchmark]
    public void Rotate()
    {
        m_Helper.Rotate(m_Object, 0f, 0f, 90f, 1, 0.05f, m_Done, 0f);
        Frames();
    }

    [Benchmark]
    public void ScaleXYZLoop()
    {
        m_Helper.ScaleXYZLoop(m_Object, 2f, 2f, 2f, 1, 0.025f, 2, m_Done, 1, 0f);
        Frames();
    }

    [Benchmark]
    public void Fade()
    {
        m_Helper.Fade(m_Object, 0.5f, 0.05f, m_Done, 0f);
        Frames();
    }

    [Benchmark]
    public void FadeGroup()
    {
        m_Helper.FadeGroup(m_Object, 0.5f, 0.05f, 0f, m_Done);
        Frames();
    }

    [Benchmark]
    public void TweenColor()
    {
        m_Helper.TweenColor(m_Object, 1f, 0f, 0f, 1f, 0.05f, m_Done, 0f);
        Frames();
    }

    [Benchmark]
    public void Number()
    {
        m_Helper.Number(0f, 1f, 0.05f, m_Value);
        Frames();
    }

    [Benchmark]
    public void DoValue()
    {
        m_Helper.DoValue(m_Object, 1f, 0.05f, m_Done);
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
