/*
 * Forwards the container calls to a single StepProbe that it creates itself, so a test can give
 * the probe to the runner and still read its counters or hook into its steps.
 */
using Zeka.Host.Actions;

namespace Zeka.Host.Tests.Actions;

/// <summary>A top-level container that the runner accepts, around a <see cref="StepProbe"/>.</summary>
internal sealed class ProbeContainer : IActionContainer
{
    private readonly StepProbe m_Probe;

    public ProbeContainer(int doneOnStep, List<string>? journal = null, string name = "")
    {
        m_Probe = new StepProbe(doneOnStep, journal, name);
    }

    public StepProbe Probe => m_Probe;

    public Action? OnStep
    {
        get => m_Probe.OnStep;
        set => m_Probe.OnStep = value;
    }

    public bool OnExecute(float t) => m_Probe.OnExecute(t);

    public void Reset() => m_Probe.Reset();

    public void Dispose() => m_Probe.Dispose();
}
