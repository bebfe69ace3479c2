using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Engine.UI;
using Zeka.Host.Pool;

namespace Zeka.Host.Actions.Leaves;

/// <summary>
/// Fades the colour alpha of an object's image and of its text label. With both, the action
/// follows the label's fade; with neither, nothing fades and the action never reports done.
/// </summary>
public sealed class CAlphaAction : IAction, IPoolable
{
    private readonly Action m_OnTweenComplete;
    private SceneObject? m_Target;
    private float m_Alpha;
    private float m_Time;
    private bool m_IsComplete;
    private bool m_IsStart;
    private Tween? m_AlphaAnim;

    public CAlphaAction()
    {
        m_OnTweenComplete = () => m_IsComplete = true;
    }

    public bool isRecycle { get; set; }

    internal SceneObject? Target => m_Target;

    internal float Alpha => m_Alpha;

    internal float Time => m_Time;

    public static CAlphaAction Allocate(SceneObject go, float m_Alpha, float time)
    {
        CAlphaAction action = CDefaultPool<CAlphaAction>.Instance.Allocate();
        action.m_Target = go;
        action.m_Alpha = m_Alpha;
        action.m_Time = time;
        action.m_IsComplete = false;
        action.m_IsStart = false;
        return action;
    }

    public bool OnExecute(float t)
    {
        if (m_IsStart)
        {
            return m_IsComplete;
        }

        m_IsStart = true;
        if (m_Target != null)
        {
            if (m_Target.GetComponent<Image>() is { } image)
            {
                m_AlphaAnim = image.TweenAlpha(m_Alpha, m_Time);
            }

            if (m_Target.GetComponent<Text>() is { } label)
            {
                m_AlphaAnim = label.TweenAlpha(m_Alpha, m_Time);
            }
        }

        // Without either component this is the handle kept from before (absent, or a finished tween).
        m_AlphaAnim?.OnComplete(m_OnTweenComplete);
        return m_IsComplete;
    }

    /// <summary>Stops the followed fade where it is, without completing it; the next step starts new fades.</summary>
    public void Reset()
    {
        m_AlphaAnim?.Kill();
        m_IsComplete = false;
        m_IsStart = false;
    }

    public void Dispose() => CDefaultPool<CAlphaAction>.Instance.Recycle(this);

    public void OnRecycle()
    {
        m_Target = null;
        m_AlphaAnim?.Kill();
        m_AlphaAnim = null;
    }
}
