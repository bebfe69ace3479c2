using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Host.Pool;

/// <summary>
/// A pool of copies of one template object. Idle objects wait inactive under the pool's own root,
/// a child of "Pools"; allocated ones belong to their user until recycled.
/// </summary>
public sealed class CKelvaneObjectPool : CPool<SceneObject>
{
    private readonly string m_PoolName;

    // The instance ids of the cached objects, to catch an object given back twice.
    private readonly List<int> m_UniqueIdList = new();
    private SceneObject? m_PoolRoot;

    public CKelvaneObjectPool(SceneObject obj, string poolName, int maxCount, int initCount)
        : this(new CKelvaneObjectFactory(obj), poolName, maxCount, initCount)
    {
    }

    /// <summary>A pool of builds of a template loaded from a bundle.</summary>
    public CKelvaneObjectPool(SceneTemplate template, string poolName, int maxCount, int initCount)
        : this(new CKelvaneObjectFactory(template), poolName, maxCount, initCount)
    {
    }

    private CKelvaneObjectPool(CKelvaneObjectFactory factory, string poolName, int maxCount, int initCount)
        : base(factory)
    {
        m_PoolName = poolName;
        m_PoolRoot = CKelvaneObjectPoolMgr.Instance.CreatePoolRoot(poolName);
        this.maxCount = maxCount;
        int n = Math.Min(maxCount, initCount);
        for (int i = 0; i < n; i++)
        {
            Recycle(m_Factory.Create());
        }
    }

    public string poolName => m_PoolName;

    /// <summary>The most objects the cache keeps (0 or less: no limit); lowering it destroys the most recently cached ones.</summary>
    public int maxCount
    {
        get => m_MaxCount;
        set
        {
            int keep = Math.Max(value, 0);
            while (m_CacheStack.Count > keep)
            {
                SceneObject obj = m_CacheStack.Pop();
                m_UniqueIdList.Remove(obj.InstanceId);
                SceneObject.Destroy(obj);
            }

            m_MaxCount = value;
        }
    }

    /// <summary>The most recently cached object (inactive), or a new copy; detached from any parent.</summary>
    public override SceneObject Allocate()
    {
        SceneObject obj;
        if (m_CacheStack.Count == 0)
        {
            obj = m_Factory.Create();
        }
        else
        {
            obj = m_CacheStack.Pop();
            m_UniqueIdList.Remove(obj.InstanceId);
        }

        obj.Transform.SetParent(null);
        return obj;
    }

    /// <summary>Caches the object inactive under the pool's root; a full pool destroys it and returns false.</summary>
    public override bool Recycle(SceneObject obj)
    {
        if (!EngineObject.IsAlive(obj) || m_UniqueIdList.Contains(obj.InstanceId))
        {
            EngineLog.Error("recycle obj is null or repeat recycle");
            return false;
        }

        if (m_MaxCount > 0 && m_CacheStack.Count >= m_MaxCount)
        {
            SceneObject.Destroy(obj);
            return false;
        }

        obj.SetActive(false);
        if (EngineObject.IsAlive(m_PoolRoot))
        {
            obj.Transform.SetParent(m_PoolRoot.Transform);
        }

        m_CacheStack.Push(obj);
        m_UniqueIdList.Add(obj.InstanceId);
        return true;
    }

    /// <summary>Destroys the cached objects and the pool's root and forgets the template; allocated objects stay.</summary>
    public override void Clear()
    {
        while (m_CacheStack.Count > 0)
        {
            SceneObject.Destroy(m_CacheStack.Pop());
        }

        m_UniqueIdList.Clear();
        SceneObject.Destroy(m_PoolRoot);
        m_PoolRoot = null;
        m_Factory.Clear();
    }
}
