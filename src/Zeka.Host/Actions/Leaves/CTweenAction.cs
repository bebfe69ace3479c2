using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Host.Pool;

namespace Zeka.Host.Actions.Leaves;

/// <summary>
/// A pooled action that starts one tween on its first step and is done on the first step after
/// that tween completed. The tween keeps its own clock, so the step's time is not used.
/// </summary>
/// <typeparam name="TSelf">The concrete action, whose pool it is taken from and handed back to.</typeparam>
public abstract class CTweenAction<TSelf> : IAction, IPoolable
    where TSelf : CTweenAction<TSelf>, new()
{
    private readonly Action m_OnTweenComplete;
    private SceneObject? m_Target;
    private float m_Time;
    private bool m_IsComplete;
    private bool m_IsStart;
    private Tween? m_Tween;

    protected CTweenAction()
    {
        m_OnTweenComplete = () => m_IsComplete = true;
    }

    public bool isRecycle { get; set; }

    internal SceneObject? Target => m_Target;

    internal float Time => m_Time;

    /// <summary>
    /// The error logged when the target is missing, after which nothing starts and the action never
    /// completes; null when a missing target is treated like one without anything to tween.
    /// </summary>
    protected abstract string? MissingTargetError { get; }

    public bool OnExecute(float t)
    {
        if (m_IsStart)
        {
            return m_IsComplete;
        }

        m_IsStart = true;
        if (m_Target == null)
        {
            if (MissingTargetError is { } error)
            {
                // Like a tween whose target went away: it never completes.
                EngineLog.Error(error);
                return m_IsComplete;
            }
        }
        else
        {
            m_Tween = StartTween(m_Target, m_Time) ?? m_Tween;
        }

        // When nothing started this is the handle kept from before (absent, or a finished tween).
        m_Tween?.OnComplete(m_OnTweenComplete);
        return m_IsComplete;
    }

    /// <summary>Stops the followed tween where it is, without completing it; the next step starts a new one.</summary>
    public void Reset()
    {
        m_Tween?.Kill();
        m_IsComplete = false;
        m_IsStart = false;
    }

    public void Dispose() => CDefaultPool<TSelf>.Instance.Recycle((TSelf)this);

    public void OnRecycle()
    {
        m_Target = null;
        m_Tween?.Kill();
        m_Tween = null;
    }

    /// <summary>Takes an action from the pool with its target and duration set and both flags cleared.</summary>
    protected static TSelf AllocateFor(SceneObject go, float time)
    {
        TSelf action = CDefaultPool<TSelf>.Instance.Allocate();
        action.m_Target = go;
        action.m_Time = time;
        action.m_IsComplete = false;
        action.m_IsStart = false;
        return action;
    }

    /// <summary>Starts the tween of <paramref name="time"/> seconds on <paramref name="target"/>; the handle to follow, or null when nothing started.</summary>
    protected abstract Tween? StartTween(SceneObject target, float time);
}
