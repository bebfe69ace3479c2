using Zeka.Engine.Platform;
using Zeka.Host.Actions.Containers;
using Zeka.Host.Actions.Leaves;
using Zeka.Host.Pool;

namespace Zeka.Host.Actions;

/// <summary>
/// Runs the top-level action containers: each pass steps every running container with the frame
/// time and disposes the whole tree of one that reports done.
/// </summary>
/// <remarks>
/// Callbacks inside a pass may start and stop containers: a container started during a pass is
/// first stepped in the next pass, and one stopped during a pass is removed and disposed after it.
/// </remarks>
public sealed class CActionMgr
{
    /// <summary>The largest cache that <see cref="Init"/> gives each action pool.</summary>
    public const int MAX_SIZE = 5;

    private const string NotInitText = "CActionMgr Error : not init";

    private static CActionMgr? s_Instance;

    private readonly List<IAction> m_ActionNodeList = new();
    private readonly List<IAction> m_InvalidActionList = new();
    private bool m_IsInited;
    private bool m_IsLocked;

    internal CActionMgr()
    {
    }

    /// <summary>The one runner, made on first use; it runs nothing until <see cref="Init"/>.</summary>
    public static CActionMgr Instance => s_Instance ??= new CActionMgr();

    /// <summary>True during a pass over the running containers.</summary>
    internal bool IsLocked => m_IsLocked;

    /// <summary>The running top-level containers, in the order they were added.</summary>
    internal int RunningCount => m_ActionNodeList.Count;

    /// <summary>The runner if something made it, without making it (for tools that look on).</summary>
    internal static CActionMgr? Existing => s_Instance;

    /// <summary>The running actions, in the order they run.</summary>
    internal IReadOnlyList<IAction> RunningActions => m_ActionNodeList;

    /// <summary>Empties the running lists and gives every action pool a maximum of <see cref="MAX_SIZE"/>, making nothing in advance.</summary>
    public void Init()
    {
        m_ActionNodeList.Clear();
        m_InvalidActionList.Clear();
        CDefaultPool<CSequenceContainer>.Instance.Init(MAX_SIZE, 0);
        CDefaultPool<CSpawnContainer>.Instance.Init(MAX_SIZE, 0);
        CDefaultPool<CRepeatContainer>.Instance.Init(MAX_SIZE, 0);
        CDefaultPool<CRepeatForeverContainer>.Instance.Init(MAX_SIZE, 0);
        CDefaultPool<CDelayAction>.Instance.Init(MAX_SIZE, 0);
        CDefaultPool<CEventAction>.Instance.Init(MAX_SIZE, 0);
        CDefaultPool<CMoveAction>.Instance.Init(MAX_SIZE, 0);
        CDefaultPool<CScaleAction>.Instance.Init(MAX_SIZE, 0);
        CDefaultPool<CAlphaAction>.Instance.Init(MAX_SIZE, 0);
        CDefaultPool<CRotateAction>.Instance.Init(MAX_SIZE, 0);
        m_IsInited = true;
    }

    /// <summary>Adds a container to the end of the running list; a container added twice is stepped twice per pass.</summary>
    public void RunAction(IActionContainer action)
    {
        if (!m_IsInited)
        {
            EngineLog.Error(NotInitText);
            return;
        }

        if (action is null)
        {
            EngineLog.Error("CActionMgr Error : the action is null");
            return;
        }

        m_ActionNodeList.Add(action);
    }

    /// <summary>
    /// Takes a running container out. During a pass it is removed and disposed after the pass;
    /// otherwise it is only removed, and the caller disposes it.
    /// </summary>
    public void StopAction(IActionContainer action)
    {
        if (!m_IsInited)
        {
            EngineLog.Error(NotInitText);
            return;
        }

        if (action is null || !m_ActionNodeList.Contains(action))
        {
            EngineLog.Error("CActionMgr Error : the action is not included in list");
            return;
        }

        if (m_IsLocked)
        {
            m_InvalidActionList.Add(action);
            return;
        }

        m_ActionNodeList.Remove(action);
    }

    /// <summary>One pass: steps every running container with <paramref name="deltaTime"/> (the scaled frame time).</summary>
    public void Update(float deltaTime)
    {
        if (!m_IsInited)
        {
            EngineLog.Error(NotInitText);
            return;
        }

        m_IsLocked = true;
        try
        {
            // Backwards, so that containers added by callbacks wait for the next pass and removing
            // the current entry leaves the rest of the walk in place.
            for (int i = m_ActionNodeList.Count - 1; i >= 0; i--)
            {
                if (i >= m_ActionNodeList.Count)
                {
                    // A callback emptied the list (Init during a pass).
                    continue;
                }

                Step(i, m_ActionNodeList[i], deltaTime);
            }
        }
        finally
        {
            m_IsLocked = false;
        }

        for (int i = 0; i < m_InvalidActionList.Count; i++)
        {
            IAction stopped = m_InvalidActionList[i];
            if (m_ActionNodeList.Remove(stopped))
            {
                stopped.Dispose();
            }
        }

        m_InvalidActionList.Clear();
    }

    private void Step(int index, IAction action, float deltaTime)
    {
        bool done;
        try
        {
            done = action.OnExecute(deltaTime);
        }
        catch (Exception ex)
        {
            // A tree that throws would throw again every frame: it is dropped like a finished one.
            EngineLog.Exception(ex, "CActionMgr Error : an action failed and was removed");
            done = true;
        }

        if (!done)
        {
            return;
        }

        action.Dispose();
        if (index < m_ActionNodeList.Count && ReferenceEquals(m_ActionNodeList[index], action))
        {
            m_ActionNodeList.RemoveAt(index);
        }
        else
        {
            m_ActionNodeList.Remove(action);
        }
    }
}
