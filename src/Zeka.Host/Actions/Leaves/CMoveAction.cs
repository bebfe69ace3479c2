using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Host.Pool;

namespace Zeka.Host.Actions.Leaves;

/// <summary>Moves an object's transform to a local position, starting from wherever it is when the action is first stepped.</summary>
public sealed class CMoveAction : IAction, IPoolable
{
    private readonly Action m_OnTweenComplete;
    private SceneObject? m_Target;
    private Vector3 m_Vector3;
    private float m_Time;
    private bool m_IsComplete;
    private bool m_IsStart;
    private Tween? m_Move;

    public CMoveAction()
    {
        m_OnTweenComplete = () => m_IsComplete = true;
    }

    public bool isRecycle { get; set; }

    internal SceneObject? Target => m_Target;

    internal Vector3 Point => m_Vector3;

    internal float Time => m_Time;

    public static CMoveAction Allocate(SceneObject go, Vector3 point, float time)
    {
        CMoveAction action = CDefaultPool<CMoveAction>.Instance.Allocate();
        action.m_Target = go;
        action.m_Vector3 = point;
        action.m_Time = time;
        action.m_IsComplete = false;
        action.m_IsStart = false;
        return action;
    }

    /// <summary>Starts the tween on the first step; done on the first step after the tween completed. The tween keeps its own clock.</summary>
    public bool OnExecute(float t)
    {
        if (m_IsStart)
        {
            return m_IsComplete;
        }

        m_IsStart = true;
        if (m_Target == null)
        {
            // Like a tween whose target went away: it never completes.
            EngineLog.Error("CMoveAction Error : the target is missing, the move does not start");
            return m_IsComplete;
        }

        m_Move = m_Target.Transform.TweenLocalPosition(m_Vector3, m_Time);
        m_Move.OnComplete(m_OnTweenComplete);
        return m_IsComplete;
    }

    /// <summary>Stops a running tween where it is, without completing it; the next step starts a new one.</summary>
    public void Reset()
    {
        m_Move?.Kill();
        m_IsComplete = false;
        m_IsStart = false;
    }

    public void Dispose() => CDefaultPool<CMoveAction>.Instance.Recycle(this);

    public void OnRecycle()
    {
        m_Target = null;
        m_Move?.Kill();
        m_Move = null;
    }
}
