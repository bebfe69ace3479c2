using Zeka.Engine.Platform;
using Zeka.Host.Pool;

namespace Zeka.Host.Actions.Containers;

/// <summary>Runs its child again each time it is done; never finishes, so it leaves the runner only when stopped.</summary>
public sealed class CRepeatForeverContainer : IActionContainer, IPoolable
{
    private IAction? m_Action;

    public bool isRecycle { get; set; }

    /// <summary>How many times this container has been handed back, kept or not by its pool.</summary>
    internal int RecycleCount { get; private set; }

    internal IAction? Action => m_Action;

    /// <summary>An endless repeat of <paramref name="action"/>, or null when the child is a repeat or repeat-forever container.</summary>
    public static CRepeatForeverContainer? Allocate(IAction action)
    {
        if (action is CRepeatForeverContainer)
        {
            EngineLog.Error("CRepeatForeverContainer Error :dont allow allocate CRepeatForeverContainer");
            return null;
        }

        if (action is CRepeatContainer)
        {
            EngineLog.Error("CRepeatForeverContainer Error :dont allow allocate CRepeatContainer");
            return null;
        }

        if (action is null)
        {
            EngineLog.Error("CRepeatForeverContainer Error :dont allow allocate null");
            return null;
        }

        CRepeatForeverContainer container = CDefaultPool<CRepeatForeverContainer>.Instance.Allocate();
        container.m_Action = action;
        return container;
    }

    public bool OnExecute(float deltaTime)
    {
        if (m_Action is not null && m_Action.OnExecute(deltaTime))
        {
            m_Action.Reset();
        }

        return false;
    }

    /// <summary>Not allowed: the container never ends, so there is nothing to rewind.</summary>
    public void Reset()
    {
        EngineLog.Error("CRepeatForeverContainer Error : dont allow call 'Reset'");
    }

    /// <summary>Disposes the child, then hands this container to its pool.</summary>
    public void Dispose()
    {
        m_Action?.Dispose();
        CDefaultPool<CRepeatForeverContainer>.Instance.Recycle(this);
    }

    public void OnRecycle()
    {
        m_Action = null;
        RecycleCount++;
    }
}
