using Zeka.Engine.Platform;
using Zeka.Host.Core;
using Zeka.Host.Pool;

namespace Zeka.Host.Events;

/// <summary>
/// The scripts' event bus: callbacks registered under integer keys, each with a unique id, and
/// broadcasts that call every active registration of a key in registration order.
/// Handlers may register, remove and broadcast while a broadcast runs: registrations made then
/// are held back until the next frame step with no broadcast running; removals act at once.
/// </summary>
public sealed class CEventMgr : CMgrBase
{
    private static CEventMgr? s_Instance;

    private readonly List<int> m_CacheEventKeyList = new();
    private readonly List<int> m_CacheEventIdList = new();
    private readonly List<CEventHandler> m_CacheHandlerList = new();
    private readonly List<int> m_CacheEventIdDeleteList = new();

    private Dictionary<int, CEventHandler>? m_EventMap;

    // Ids of a key in the order they were added; stale ids stay until the whole key goes.
    private Dictionary<int, OrderedDictionary<int, int>>? m_EventKeyMap;
    private int m_EventUniqueId;

    // A broadcast from inside a handler nests: the lock holds until the outermost one ends.
    private int m_LockDepth;
    private bool m_IsLock;
    private bool m_IsDirty;

    /// <summary>The one manager, on the node "CEventMgr" under "MgrRoot"; made on first use, not initialised.</summary>
    public static CEventMgr Instance => GetOrCreateNode(ref s_Instance, "CEventMgr");

    /// <summary>True while a broadcast runs, nested ones included.</summary>
    internal bool IsLocked => m_IsLock;

    /// <summary>How many registrations wait for the next frame step.</summary>
    internal int DeferredCount => m_CacheEventIdList.Count;

    /// <summary>Starts with no registrations and the id counter at 0; deferred registrations still wait.</summary>
    public void Init()
    {
        m_EventKeyMap = new Dictionary<int, OrderedDictionary<int, int>>();
        m_EventMap = new Dictionary<int, CEventHandler>();
        m_EventUniqueId = 0;
    }

    /// <summary>
    /// Registers <paramref name="action"/> under <paramref name="eventKey"/> and returns its new id;
    /// during a broadcast the registration becomes active at the next frame step.
    /// Returns 0, which no registration has, when the manager is not started or the callback is missing.
    /// </summary>
    public int RegisterEvent(int eventKey, Action<object?[]?>? action, object?[]? param)
    {
        if (!IsInit())
        {
            return 0;
        }

        if (action is null)
        {
            EngineLog.Error("CEventMgr Error : RegisterEvent needs a callback, key " + eventKey + " is not registered");
            return 0;
        }

        CEventHandler handler = CEventHandler.Allocate(action, param);
        int uniqueId = ++m_EventUniqueId;
        if (m_IsLock)
        {
            m_IsDirty = true;
            m_CacheEventKeyList.Add(eventKey);
            m_CacheEventIdList.Add(uniqueId);
            m_CacheHandlerList.Add(handler);
        }
        else
        {
            AddEvent(handler, eventKey, uniqueId);
        }

        return uniqueId;
    }

    /// <summary>Removes one registration, active or deferred, at once; an unknown id does nothing.</summary>
    public void RemoveByUniqueId(int uniqueId)
    {
        if (m_EventMap is not null && m_EventMap.Remove(uniqueId, out CEventHandler? handler))
        {
            // Its id stays behind in the key's list as a stale id.
            CDefaultPool<CEventHandler>.Instance.Recycle(handler);
            return;
        }

        RemoveByUniqueIdFromCache(uniqueId);
    }

    /// <summary>Removes every registration of a key, active or deferred, at once.</summary>
    public void RemoveByEventKey(int eventKey)
    {
        if (m_EventKeyMap is not null && m_EventKeyMap.Remove(eventKey, out OrderedDictionary<int, int>? ids))
        {
            for (int i = 0; i < ids.Count; i++)
            {
                RemoveByUniqueId(ids.GetAt(i).Key);
            }
        }

        RemoveByKeyFromCache(eventKey);
    }

    /// <summary>
    /// Calls every active registration of <paramref name="eventKey"/> in registration order, with
    /// <paramref name="param"/> or, when it is absent, each registration's own values; with
    /// <paramref name="isRemove"/> the called registrations and the key are removed afterwards.
    /// An exception from a handler ends the broadcast, removes nothing and reaches the caller.
    /// </summary>
    public void BroadcastEvent(int eventKey, bool isRemove, object?[]? param)
    {
        if (!IsInit())
        {
            return;
        }

        int deleteStart = m_CacheEventIdDeleteList.Count;
        bool finished = false;
        TakeLock();
        try
        {
            if (m_EventKeyMap.TryGetValue(eventKey, out OrderedDictionary<int, int>? ids))
            {
                // Nothing can be added to the list while the lock is held, so this walks it as it was.
                int count = ids.Count;
                for (int i = 0; i < count; i++)
                {
                    int uniqueId = ids.GetAt(i).Key;

                    // Read the field each time: a handler may have cleared or restarted the manager.
                    if (!m_EventMap!.TryGetValue(uniqueId, out CEventHandler? handler))
                    {
                        continue;
                    }

                    if (isRemove)
                    {
                        m_CacheEventIdDeleteList.Add(uniqueId);
                    }

                    handler.DoEvent(param);
                }

                if (isRemove)
                {
                    for (int i = 0; i < m_CacheEventIdDeleteList.Count; i++)
                    {
                        RemoveByUniqueId(m_CacheEventIdDeleteList[i]);
                    }

                    m_CacheEventIdDeleteList.Clear();
                    m_EventKeyMap.Remove(eventKey);
                }
            }

            finished = true;
        }
        finally
        {
            if (!finished)
            {
                // Ids this level collected are not removed, nor left for a later broadcast to remove.
                DropCollectedSince(deleteStart);
            }

            ReleaseLock();
        }
    }

    /// <summary>Removes every active registration; deferred ones are still applied by the next frame step.</summary>
    public void Clear()
    {
        if (m_EventMap is null || m_EventKeyMap is null)
        {
            return;
        }

        CDefaultPool<CEventHandler> pool = CDefaultPool<CEventHandler>.Instance;
        foreach (CEventHandler handler in m_EventMap.Values)
        {
            pool.Recycle(handler);
        }

        m_EventMap.Clear();
        m_EventKeyMap.Clear();
    }

    /// <summary>The handler of an active registration, or null.</summary>
    internal CEventHandler? GetHandler(int uniqueId) =>
        m_EventMap is not null && m_EventMap.TryGetValue(uniqueId, out CEventHandler? handler) ? handler : null;

    /// <summary>Applies the deferred registrations, first in first out, once no broadcast runs.</summary>
    protected override void Update()
    {
        if (m_IsLock || !m_IsDirty || m_EventMap is null)
        {
            return;
        }

        for (int i = 0; i < m_CacheEventKeyList.Count; i++)
        {
            AddEvent(m_CacheHandlerList[i], m_CacheEventKeyList[i], m_CacheEventIdList[i]);
        }

        m_CacheEventKeyList.Clear();
        m_CacheEventIdList.Clear();
        m_CacheHandlerList.Clear();
        m_IsDirty = false;
    }

    private void AddEvent(CEventHandler eventHandler, int eventKey, int eventUniqueId)
    {
        if (!m_EventKeyMap!.TryGetValue(eventKey, out OrderedDictionary<int, int>? ids))
        {
            ids = new OrderedDictionary<int, int>();
            m_EventKeyMap.Add(eventKey, ids);
        }

        // An id is new unless a script restarted the manager while registrations were deferred.
        ids.TryAdd(eventUniqueId, eventUniqueId);
        m_EventMap![eventUniqueId] = eventHandler;
    }

    private void RemoveByUniqueIdFromCache(int uniqueId)
    {
        int index = m_CacheEventIdList.IndexOf(uniqueId);
        if (index < 0)
        {
            return;
        }

        // The handler never reached the active map and is dropped, not pooled.
        RemoveCacheAt(index);
    }

    private void RemoveByKeyFromCache(int eventKey)
    {
        for (int i = m_CacheEventKeyList.Count - 1; i >= 0; i--)
        {
            if (m_CacheEventKeyList[i] == eventKey)
            {
                RemoveCacheAt(i);
            }
        }
    }

    private void RemoveCacheAt(int index)
    {
        m_CacheEventKeyList.RemoveAt(index);
        m_CacheEventIdList.RemoveAt(index);
        m_CacheHandlerList.RemoveAt(index);
    }

    private void DropCollectedSince(int start)
    {
        int extra = m_CacheEventIdDeleteList.Count - start;
        if (extra > 0)
        {
            m_CacheEventIdDeleteList.RemoveRange(start, extra);
        }
    }

    private void TakeLock()
    {
        m_LockDepth++;
        m_IsLock = true;
    }

    private void ReleaseLock()
    {
        m_LockDepth--;
        m_IsLock = m_LockDepth > 0;
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(m_EventMap), nameof(m_EventKeyMap))]
    private bool IsInit()
    {
        if (m_EventMap is null || m_EventKeyMap is null)
        {
            EngineLog.Error("CEventMgr Error : not init");
            return false;
        }

        return true;
    }
}
