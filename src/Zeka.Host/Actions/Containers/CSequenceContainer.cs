using Zeka.Engine.Platform;
using Zeka.Host.Pool;

namespace Zeka.Host.Actions.Containers;

/// <summary>Runs its children one at a time, in the order they were appended.</summary>
public sealed class CSequenceContainer : IActionContainer, IPoolable
{
    private readonly List<IAction> m_Actions = new();
    private int m_Index;

    public bool isRecycle { get; set; }

    /// <summary>How many times this container has been handed back, kept or not by its pool.</summary>
    /// <remarks>A full pool turns a container away without flagging it, so owners that wait for the end compare this count instead.</remarks>
    internal int RecycleCount { get; private set; }

    /// <summary>The children, in running order.</summary>
    internal IReadOnlyList<IAction> Actions => m_Actions;

    /// <summary>An empty sequence from the pool.</summary>
    public static CSequenceContainer Allocate()
    {
        CSequenceContainer container = CDefaultPool<CSequenceContainer>.Instance.Allocate();
        container.m_Index = 0;
        container.m_Actions.Clear();
        return container;
    }

    /// <summary>Adds a child at the end; a repeat-forever container is refused. Returns this container.</summary>
    public CSequenceContainer Append(IAction ac)
    {
        if (ac is CRepeatForeverContainer)
        {
            EngineLog.Error("CSequenceContainer Error : dont allow append CRepeatForeverContainer");
            return this;
        }

        if (ac is null)
        {
            EngineLog.Error("CSequenceContainer Error : dont allow append null");
            return this;
        }

        m_Actions.Add(ac);
        return this;
    }

    /// <summary>Steps the current child; the next child starts on the next pass. Done on the pass after the last child is done.</summary>
    public bool OnExecute(float deltaTime)
    {
        if (m_Index >= m_Actions.Count)
        {
            return true;
        }

        if (m_Actions[m_Index].OnExecute(deltaTime))
        {
            m_Index++;
        }

        return false;
    }

    public void Reset()
    {
        m_Index = 0;
        for (int i = 0; i < m_Actions.Count; i++)
        {
            m_Actions[i].Reset();
        }
    }

    /// <summary>Disposes every child, then hands this container to its pool.</summary>
    public void Dispose()
    {
        for (int i = 0; i < m_Actions.Count; i++)
        {
            m_Actions[i].Dispose();
        }

        CDefaultPool<CSequenceContainer>.Instance.Recycle(this);
    }

    public void OnRecycle()
    {
        m_Index = 0;
        m_Actions.Clear();
        RecycleCount++;
    }
}
