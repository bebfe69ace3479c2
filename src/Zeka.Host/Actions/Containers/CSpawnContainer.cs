using Zeka.Engine.Platform;
using Zeka.Host.Pool;

namespace Zeka.Host.Actions.Containers;

/// <summary>Runs its children side by side; done on the first pass in which none of them was still running.</summary>
public sealed class CSpawnContainer : IActionContainer, IPoolable
{
    private const int Running = 1;
    private const int Done = 0;

    private readonly List<IAction> m_Actions = new();
    private readonly List<int> m_ActionState = new();

    public bool isRecycle { get; set; }

    internal IReadOnlyList<IAction> Actions => m_Actions;

    /// <summary>An empty spawn from the pool.</summary>
    public static CSpawnContainer Allocate()
    {
        CSpawnContainer container = CDefaultPool<CSpawnContainer>.Instance.Allocate();
        container.m_Actions.Clear();
        container.m_ActionState.Clear();
        return container;
    }

    /// <summary>Adds a running child; a repeat-forever container is refused. Returns this container.</summary>
    public CSpawnContainer Append(IAction ac)
    {
        if (ac is CRepeatForeverContainer)
        {
            EngineLog.Error("CSpawnNodeContainer Error :dont allow append CRepeatForeverContainer");
            return this;
        }

        if (ac is null)
        {
            EngineLog.Error("CSpawnNodeContainer Error :dont allow append null");
            return this;
        }

        m_Actions.Add(ac);
        m_ActionState.Add(Running);
        return this;
    }

    public bool OnExecute(float deltaTime)
    {
        bool done = true;
        for (int i = 0; i < m_Actions.Count; i++)
        {
            if (m_ActionState[i] != Running)
            {
                continue;
            }

            if (m_Actions[i].OnExecute(deltaTime))
            {
                m_ActionState[i] = Done;
            }

            done = false;
        }

        return done;
    }

    public void Reset()
    {
        for (int i = 0; i < m_Actions.Count; i++)
        {
            m_Actions[i].Reset();
            m_ActionState[i] = Running;
        }
    }

    /// <summary>Disposes every child, then hands this container to its pool.</summary>
    public void Dispose()
    {
        for (int i = 0; i < m_Actions.Count; i++)
        {
            m_Actions[i].Dispose();
        }

        CDefaultPool<CSpawnContainer>.Instance.Recycle(this);
    }

    public void OnRecycle()
    {
        m_Actions.Clear();
        m_ActionState.Clear();
    }
}
