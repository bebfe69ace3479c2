using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Host.Pool;

namespace Zeka.Host.Actions.Leaves;

/// <summary>Turns an object's transform (its world rotation) to Euler angles in degrees, the shortest way.</summary>
public sealed class CRotateAction : IAction, IPoolable
{
    private readonly Action m_OnTweenComplete;
    private SceneObject? m_Target;
    // Three components despite its name: Euler angles in degrees.
    private Vector3 m_Vector2;
    private float m_Time;
    private bool m_IsComplete;
    private bool m_IsStart;
    private Tween? m_Rotate;

    public CRotateAction()
    {
        m_OnTweenComplete = () => m_IsComplete = true;
    }

    public bool isRecycle { get; set; }

    internal SceneObject? Target => m_Target;

    internal Vector3 Point => m_Vector2;

    internal float Time => m_Time;

    public static CRotateAction Allocate(SceneObject go, Vector3 point, float time)
    {
        CRotateAction action = CDefaultPool<CRotateAction>.Instance.Allocate();
        action.m_Target = go;
        action.m_Vector2 = point;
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
            EngineLog.Error("CRotateAction Error : the target is missing, the rotation does not start");
            return m_IsComplete;
        }

        m_Rotate = m_Target.Transform.TweenRotation(m_Vector2, m_Time);
        m_Rotate.OnComplete(m_OnTweenComplete);
        return m_IsComplete;
    }

    /// <summary>Stops a running tween where it is, without completing it; the next step starts a new one.</summary>
    public void Reset()
    {
        m_Rotate?.Kill();
        m_IsComplete = false;
        m_IsStart = false;
    }

    public void Dispose() => CDefaultPool<CRotateAction>.Instance.Recycle(this);

    public void OnRecycle()
    {
        m_Target = null;
        m_Rotate?.Kill();
        m_Rotate = null;
    }
}
