using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Host.Pool;

/// <summary>
/// A named pool of copies of a template object. Idle objects wait inactive under the pool's own root,
/// below "Pools"; the instance ids of the cached objects catch an object handed back twice.
/// </summary>
public sealed class CKelvaneObjectPool : CPool<SceneObject>
{
    private readonly string m_PoolName;
    private readonly List<int> m_UniqueIdList = new();
    private readonly SceneObject m_PoolRoot;

    public CKelvaneObjectPool(SceneObject obj, string poolName, int maxCount, int initCount)
        : base(new CKelvaneObjectFactory(obj))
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

    /// <summary>The most objects the cache keeps; 0 or less means no limit. Lowering it destroys the most recently cached ones.</summary>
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

    /// <summary>The most recently cached object (inactive), or a new copy; either way without a parent.</summary>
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

    /// <summary>Caches the object inactive under the pool's root; false (and destroyed) when the cache is full.</summary>
    public override bool Recycle(SceneObject obj)
    {
        if (obj == null || m_UniqueIdList.Contains(obj.InstanceId))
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
        obj.Transform.SetParent(m_PoolRoot.Transform);
        m_CacheStack.Push(obj);
        m_UniqueIdList.Add(obj.InstanceId);
        return true;
    }

    /// <summary>Destroys the cached objects and the pool's root and forgets the template; allocated objects are left alone.</summary>
    public override void Clear()
    {
        while (m_CacheStack.Count > 0)
        {
            SceneObject.Destroy(m_CacheStack.Pop());
        }

        m_UniqueIdList.Clear();
        SceneObject.Destroy(m_PoolRoot);
        m_Factory.Clear();
    }

    internal static void PlaceAtOrigin(SceneObject obj)
    {
        obj.Transform.Position = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
    }
}
