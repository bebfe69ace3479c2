using Zeka.Engine.Time;
using Zeka.Host.Pool;

namespace Zeka.Host.Actions.Leaves;

/// <summary>
/// Waits a number of seconds of the runner's (scaled) frame time, done on the step whose summed time
/// reaches the delay (within <see cref="ElapsedTime.Tolerance"/>).
/// </summary>
public sealed class CDelayAction : IAction, IPoolable
{
    private float m_DelayTime;
    // Double, so that sixty steps of 1/60 s make a whole second.
    private double m_Timer;

    public bool isRecycle { get; set; }

    internal float DelayTime => m_DelayTime;

    /// <summary>A wait of <paramref name="delayTime"/> seconds; 0 or less is done on its first step.</summary>
    public static CDelayAction Allocate(float delayTime)
    {
        CDelayAction action = CDefaultPool<CDelayAction>.Instance.Allocate();
        action.m_DelayTime = delayTime;
        action.m_Timer = 0d;
        return action;
    }

    public bool OnExecute(float t)
    {
        m_Timer += t;
        return ElapsedTime.Reaches(m_Timer, m_DelayTime);
    }

    public void Reset() => m_Timer = 0d;

    public void Dispose() => CDefaultPool<CDelayAction>.Instance.Recycle(this);

    public void OnRecycle()
    {
        m_DelayTime = 0f;
        m_Timer = 0d;
    }
}
