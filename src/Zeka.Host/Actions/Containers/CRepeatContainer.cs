using Zeka.Engine.Platform;
using Zeka.Host.Pool;

namespace Zeka.Host.Actions.Containers;

/// <summary>Runs its child a fixed number of times; the child restarts on the pass after each run.</summary>
public sealed class CRepeatContainer : IActionContainer, IPoolable
{
    private IAction? m_Action;
    private int m_RepeatMaxCount;
    private int m_RepeatCount;

    public bool isRecycle { get; set; }

    internal IAction? Action => m_Action;

    internal int RepeatMaxCount => m_RepeatMaxCount;

    /// <summary>
    /// A repeat of <paramref name="action"/> <paramref name="count"/> times (0 or less: done at once),
    /// or null when the child is a repeat or repeat-forever container.
    /// </summary>
    public static CRepeatContainer? Allocate(IAction action, int count)
    {
        if (action is CRepeatForeverContainer)
        {
            EngineLog.Error("CRepeatContainer Error :dont allow allocate CRepeatForeverContainer");
            return null;
        }

        if (action is CRepeatContainer)
        {
            EngineLog.Error("CRepeatContainer Error :dont allow allocate CRepeatContainer");
            return null;
        }

        if (action is null)
        {
            EngineLog.Error("CRepeatContainer Error :dont allow allocate null");
            return null;
        }

        CRepeatContainer container = CDefaultPool<CRepeatContainer>.Instance.Allocate();
        container.m_RepeatMaxCount = count;
        container.m_RepeatCount = 0;
        container.m_Action = action;
        return container;
    }

    public bool OnExecute(float deltaTime)
    {
        if (m_RepeatCount >= m_RepeatMaxCount)
        {
            return true;
        }

        if (m_Action is null || !m_Action.OnExecute(deltaTime))
        {
            return false;
        }

        m_RepeatCount++;
        if (m_RepeatCount >= m_RepeatMaxCount)
        {
            return true;
        }

        m_Action.Reset();
        return false;
    }

    public void Reset()
    {
        m_RepeatCount = 0;
        m_Action?.Reset();
    }

    /// <summary>Disposes the child, then hands this container to its pool.</summary>
    public void Dispose()
    {
        m_Action?.Dispose();
        m_Action = null;
        CDefaultPool<CRepeatContainer>.Instance.Recycle(this);
    }

    public void OnRecycle()
    {
    }
}
