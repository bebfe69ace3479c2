using Zeka.Engine.Platform;
using Zeka.Host.Pool;

namespace Zeka.Host.Actions.Leaves;

/// <summary>Calls a callback and is done on the same step.</summary>
public sealed class CEventAction : IAction, IPoolable
{
    private Action? m_Event;

    public bool isRecycle { get; set; }

    public static CEventAction Allocate(Action? ac)
    {
        CEventAction action = CDefaultPool<CEventAction>.Instance.Allocate();
        action.m_Event = ac;
        return action;
    }

    public bool OnExecute(float t)
    {
        try
        {
            m_Event?.Invoke();
        }
        catch (Exception ex)
        {
            // A failing callback must not stop the rest of the tree or the frame.
            EngineLog.Exception(ex, "CEventAction Error : the callback failed");
        }

        return true;
    }

    public void Reset()
    {
    }

    public void Dispose() => CDefaultPool<CEventAction>.Instance.Recycle(this);

    public void OnRecycle() => m_Event = null;
}
