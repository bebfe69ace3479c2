/*
 * Measures the allocations and time of the helper's tweens, one kind per benchmark, all but Number
 * acting on the same scene object. Each benchmark starts a tween and then calls the inherited
 * Frames to play it out, so that the next call does not find it still running. Setup creates the
 * object with the components the tweens act on and plays each kind ten times before anything is
 * measured.
 */
using BenchmarkDotNet.Attributes;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Benchmarks;

/// <summary>
/// One short tween's whole life at 1/60 s frames for each recycled operation of the helper, with a
/// completion callback: the allocated column is bytes per tween and must read zero everywhere; the
/// ratio compares each with the same frames without a tween.
/// </summary>
[MemoryDiagnoser]
public class HelperTweenBenchmarks : TweenLifeBenchmark
{
    private SceneObject m_Object = null!;
    private Action<float> m_Value = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Object = StartWorld("ui", new RectTransform());
        m_Object.AddComponent<Image>();
        m_Object.AddComponent<CanvasGroup>();
        m_Object.AddComponent<Slider>();
        // The delegate is made once and kept, because creating it inside Number would add an
        // allocation to each measured call.
        m_Value = _ => Calls++;
        // These rounds let first-use costs, such as filling the pools of recycled tweens, fall
        // outside the measurement. A new benchmark needs a call here too, or its first tween may
        // show up as allocated bytes.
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

    /// <summary>
    /// A tween of 0.05 s spans three frames of 1/60 s.
    /// </summary>
    [Benchmark]
    public void LocalMove()
    {
        Helper.LocalMove(m_Object, 3f, 1f, 0f, 1, 0.05f, Done, 0f, false);
        Frames();
    }

    /// <summary>
    /// The last argument is true here and false in LocalMove and Move, so this covers the other
    /// branch of that switch.
    /// </summary>
    [Benchmark]
    public void MoveXYZFrom()
    {
        Helper.MoveXYZ(m_Object, 3f, 1f, 0f, 1, 0.05f, Done, 0f, true);
        Frames();
    }

    [Benchmark]
    public void Move()
    {
        Helper.Move(m_Object, 3f, 1f, 1, 0.05f, Done, 0f, false);
        Frames();
    }

    [Benchmark]
    public void Rotate()
    {
        Helper.Rotate(m_Object, 0f, 0f, 90f, 1, 0.05f, Done, 0f);
        Frames();
    }

    [Benchmark]
    public void ScaleXYZLoop()
    {
        Helper.ScaleXYZLoop(m_Object, 2f, 2f, 2f, 1, 0.025f, 2, Done, 1, 0f);
        Frames();
    }

    [Benchmark]
    public void Fade()
    {
        Helper.Fade(m_Object, 0.5f, 0.05f, Done, 0f);
        Frames();
    }

    [Benchmark]
    public void FadeGroup()
    {
        Helper.FadeGroup(m_Object, 0.5f, 0.05f, 0f, Done);
        Frames();
    }

    [Benchmark]
    public void TweenColor()
    {
        Helper.TweenColor(m_Object, 1f, 0f, 0f, 1f, 0.05f, Done, 0f);
        Frames();
    }

    /// <summary>
    /// Takes no scene object and no completion callback; the kept delegate receives the values and
    /// counts its calls instead.
    /// </summary>
    [Benchmark]
    public void Number()
    {
        Helper.Number(0f, 1f, 0.05f, m_Value);
        Frames();
    }

    [Benchmark]
    public void DoValue()
    {
        Helper.DoValue(m_Object, 1f, 0.05f, Done);
        Frames();
    }
}
