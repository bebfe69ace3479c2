using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Actions.Containers;
using Zeka.Host.Actions.Leaves;
using Zeka.Host.Script.Contracts;
using Zeka.Scripting;

namespace Zeka.Host.Actions.Animation;

/// <summary>
/// Plays a designer-made enter or exit animation of its object as a tree of timed actions run by
/// <see cref="CActionMgr"/>, and tells the script when a finite one has ended.
/// </summary>
/// <remarks>
/// The end of a finite animation is found by watching its top sequence being handed back by the
/// runner. A full sequence pool turns the container away without flagging it as recycled, so the
/// component compares the container's hand-back count instead of its recycled flag: the end is
/// reported once however full the pool was, and also when the pool has already lent the same
/// container out again.
/// </remarks>
public sealed class CCombinationAnimation : Behaviour
{
    /// <summary>Plays the enter animation by itself on the first frame.</summary>
    public bool isAuto = true;

    public CAnimation? enterConfig;

    public CAnimation? exitConfig;

    private bool m_OpenPage;
    private CSequenceContainer? m_Sequence;
    private int m_SequenceRecycleMark;
    private CRepeatForeverContainer? m_RepeatForever;
    private int m_RepeatForeverRecycleMark;
    private ILuaCombinationAnimation? m_ILuaCombinationAnimation;
    private bool m_IsRunAction;

    /// <summary>The script table given by <see cref="SetLuaTable"/>.</summary>
    [NotSerialized]
    public ScriptTable? m_LuaTable;

    /// <summary>True while a finite animation runs or has ended without its end being reported yet.</summary>
    internal bool IsRunAction => m_IsRunAction;

    /// <summary>The finite animation last started.</summary>
    internal CSequenceContainer? Sequence => m_Sequence;

    /// <summary>The repeating animation last started.</summary>
    internal CRepeatForeverContainer? RepeatForever => m_RepeatForever;

    /// <summary>Stores the script's table; its field "this" is told when a finite animation ends.</summary>
    public void SetLuaTable(ScriptTable? luaTable)
    {
        m_LuaTable = luaTable;
        m_ILuaCombinationAnimation = ReadListener(luaTable);
    }

    /// <summary>Plays the enter configuration when <paramref name="animTag"/> is true, the exit one when false.</summary>
    public void ExecuteAnimation(bool animTag)
    {
        CAnimation? config = animTag ? enterConfig : exitConfig;
        if (config is null)
        {
            EngineLog.Info("The current SceneObject (" + SceneObject.Name + (animTag ? ") enterConfig is null" : ") exitConfig is null"));
            return;
        }

        CAnimationItem[] items = config.cAnimationItems ?? [];
        if (config.listType != EListType.Sequence)
        {
            MarkAnimationRepeatForever(items);
            return;
        }

        // An earlier sequence runs on to its end unreported.
        m_OpenPage = animTag;
        m_Sequence = CSequenceContainer.Allocate();
        m_SequenceRecycleMark = m_Sequence.RecycleCount;
        MarkAnimation(items, m_Sequence);
        CActionMgr.Instance.RunAction(m_Sequence);
        m_IsRunAction = true;
    }

    protected override void Start()
    {
        if (isAuto)
        {
            ExecuteAnimation(true);
        }
    }

    /// <summary>The end check: reports a finished finite animation once, as soon as the script's table is there.</summary>
    protected override void Update()
    {
        if (!m_IsRunAction || m_LuaTable is null || m_Sequence is null || m_Sequence.RecycleCount == m_SequenceRecycleMark)
        {
            return;
        }

        m_IsRunAction = false;
        m_ILuaCombinationAnimation ??= ReadListener(m_LuaTable);
        if (m_ILuaCombinationAnimation is not { } listener)
        {
            return;
        }

        try
        {
            if (m_OpenPage)
            {
                listener.enterCall();
            }
            else
            {
                listener.exitCall();
            }
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "CCombinationAnimation Error : the end call of " + SceneObject.Name + " failed");
        }
    }

    protected override void OnDestroy()
    {
        m_IsRunAction = false;
        if (m_Sequence is not null && m_Sequence.RecycleCount == m_SequenceRecycleMark)
        {
            StopAndDispose(m_Sequence);
        }

        if (m_RepeatForever is not null && m_RepeatForever.RecycleCount == m_RepeatForeverRecycleMark)
        {
            StopAndDispose(m_RepeatForever);
        }

        m_Sequence = null;
        m_RepeatForever = null;
    }

    private static ILuaCombinationAnimation? ReadListener(ScriptTable? table)
    {
        if (table is null)
        {
            return null;
        }

        try
        {
            return table.Get<ILuaCombinationAnimation>("this");
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "CCombinationAnimation Error : the table's field this is not a listener");
            return null;
        }
    }

    private static void StopAndDispose(IActionContainer container)
    {
        CActionMgr runner = CActionMgr.Instance;
        runner.StopAction(container);

        // Inside a pass the runner disposes what it was told to stop, once the pass is over.
        if (!runner.IsLocked)
        {
            container.Dispose();
        }
    }

    // A target that was destroyed tests as null and falls back to the own object too.
    private SceneObject TargetOf(CAnimationItem item) => item.target != null ? item.target : SceneObject;

    /// <summary>The leaf action of a Move, Scale, Rotate or Alpha item; null for the other kinds.</summary>
    private IAction? MakeLeaf(CAnimationItem item) => item.itemType switch
    {
        EAnimType.Move => CMoveAction.Allocate(TargetOf(item), item.targetPoint, item.time),
        EAnimType.Scale => CScaleAction.Allocate(TargetOf(item), item.targetPoint, item.time),
        EAnimType.Rotate => CRotateAction.Allocate(TargetOf(item), item.targetPoint, item.time),
        EAnimType.Alpha => CAlphaAction.Allocate(TargetOf(item), item.targetAlpha, item.time),
        _ => null,
    };

    /// <summary>Sequence form: groups become nested containers; a leaf's delay runs before it.</summary>
    private void MarkAnimation(CAnimationItem[] items, CSequenceContainer sequence)
    {
        foreach (CAnimationItem? item in items)
        {
            if (item is null)
            {
                continue;
            }

            switch (item.itemType)
            {
                case EAnimType.Repeat:
                    MarkAnimationRepeat(item.cAnimationItems ?? [], sequence);
                    break;
                case EAnimType.Spawn:
                    CSpawnContainer spawn = CSpawnContainer.Allocate();
                    sequence.Append(spawn);
                    MarkAnimation(item.cAnimationItems ?? [], spawn);
                    break;
                case EAnimType.Sequence:
                    CSequenceContainer inner = CSequenceContainer.Allocate();
                    sequence.Append(inner);
                    MarkAnimation(item.cAnimationItems ?? [], inner);
                    break;
                default:
                    if (item.delayTime > 0f)
                    {
                        sequence.Append(CDelayAction.Allocate(item.delayTime));
                    }

                    if (MakeLeaf(item) is { } leaf)
                    {
                        sequence.Append(leaf);
                    }

                    break;
            }
        }
    }

    /// <summary>Parallel-group form: as the sequence form, but delays have no place side by side.</summary>
    private void MarkAnimation(CAnimationItem[] items, CSpawnContainer spawn)
    {
        foreach (CAnimationItem? item in items)
        {
            if (item is null)
            {
                continue;
            }

            switch (item.itemType)
            {
                case EAnimType.Repeat:
                    MarkAnimationRepeat(item.cAnimationItems ?? [], spawn);
                    break;
                case EAnimType.Spawn:
                    CSpawnContainer group = CSpawnContainer.Allocate();
                    spawn.Append(group);
                    MarkAnimation(item.cAnimationItems ?? [], group);
                    break;
                case EAnimType.Sequence:
                    CSequenceContainer sequence = CSequenceContainer.Allocate();
                    spawn.Append(sequence);
                    MarkAnimation(item.cAnimationItems ?? [], sequence);
                    break;
                default:
                    if (MakeLeaf(item) is { } leaf)
                    {
                        spawn.Append(leaf);
                    }

                    break;
            }
        }
    }

    /// <summary>Sequence form: each child repeated by its own count; a leaf's delay runs once, outside its repeat.</summary>
    private void MarkAnimationRepeat(CAnimationItem[] children, CSequenceContainer sequence)
    {
        foreach (CAnimationItem? child in children)
        {
            if (child is null)
            {
                continue;
            }

            if (MakeGroup(child) is { } group)
            {
                sequence.Append(CRepeatContainer.Allocate(group, child.repeatNum)!);
                continue;
            }

            if (child.itemType == EAnimType.Repeat)
            {
                continue;
            }

            if (child.delayTime > 0f)
            {
                sequence.Append(CDelayAction.Allocate(child.delayTime));
            }

            if (MakeLeaf(child) is { } leaf)
            {
                sequence.Append(CRepeatContainer.Allocate(leaf, child.repeatNum)!);
            }
        }
    }

    /// <summary>Parallel-group form: each child repeated by its own count, without delays.</summary>
    private void MarkAnimationRepeat(CAnimationItem[] children, CSpawnContainer spawn)
    {
        foreach (CAnimationItem? child in children)
        {
            if (child is null)
            {
                continue;
            }

            IAction? action = MakeGroup(child) ?? MakeLeaf(child);
            if (action is not null)
            {
                spawn.Append(CRepeatContainer.Allocate(action, child.repeatNum)!);
            }
        }
    }

    /// <summary>The filled container of a Spawn or Sequence item; null for the other kinds.</summary>
    private IActionContainer? MakeGroup(CAnimationItem item)
    {
        switch (item.itemType)
        {
            case EAnimType.Spawn:
                CSpawnContainer spawn = CSpawnContainer.Allocate();
                MarkAnimation(item.cAnimationItems ?? [], spawn);
                return spawn;
            case EAnimType.Sequence:
                CSequenceContainer sequence = CSequenceContainer.Allocate();
                MarkAnimation(item.cAnimationItems ?? [], sequence);
                return sequence;
            default:
                return null;
        }
    }

    /// <summary>Repeats the first top-level item that yields an action, for ever; the items after it are ignored.</summary>
    private void MarkAnimationRepeatForever(CAnimationItem[] items)
    {
        foreach (CAnimationItem? item in items)
        {
            if (item is null)
            {
                continue;
            }

            IAction? action = MakeGroup(item) ?? MakeLeaf(item);
            if (action is null)
            {
                continue;
            }

            // Only the newest repeating animation is kept and cleaned up, so an earlier one stops here
            // instead of running on, unreachable, for the rest of the game.
            if (m_RepeatForever is not null && m_RepeatForever.RecycleCount == m_RepeatForeverRecycleMark)
            {
                StopAndDispose(m_RepeatForever);
            }

            m_RepeatForever = CRepeatForeverContainer.Allocate(action)!;
            m_RepeatForeverRecycleMark = m_RepeatForever.RecycleCount;
            CActionMgr.Instance.RunAction(m_RepeatForever);
            return;
        }
    }
}
