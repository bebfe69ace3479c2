/*
 * A scripted IAction for tests: OnExecute counts steps towards doneOnStep and Reset restarts that
 * count, while the totals, times and journal entries keep growing.
 */
using Zeka.Host.Actions;

namespace Zeka.Host.Tests.Actions;

/// <summary>A leaf that is done on its <c>doneOnStep</c>-th step since its last reset, and records what was called.</summary>
internal sealed class StepProbe : IAction
{
    private readonly int m_DoneOnStep;
    private readonly List<string>? m_Journal;
    private int m_SinceReset;

    public StepProbe(int doneOnStep, List<string>? journal = null, string name = "")
    {
        m_DoneOnStep = doneOnStep;
        m_Journal = journal;
        Name = name;
    }

    public string Name { get; }

    public int Steps { get; private set; }

    public int Resets { get; private set; }

    public int Disposals { get; private set; }

    public List<float> Times { get; } = new();

    public Action? OnStep { get; set; }

    public bool OnExecute(float t)
    {
        Steps++;
        m_SinceReset++;
        Times.Add(t);
        m_Journal?.Add(Name);
        // Runs before the result is worked out, so a handler that calls Reset makes this step
        // return false when doneOnStep is 1 or more.
        OnStep?.Invoke();
        return m_SinceReset >= m_DoneOnStep;
    }

    public void Reset()
    {
        Resets++;
        m_SinceReset = 0;
    }

    public void Dispose() => Disposals++;
}
