using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Host.Pool;

/// <summary>The scene-object pools by name, and the persistent root "Pools" under which each keeps its idle objects.</summary>
public sealed class CKelvaneObjectPoolMgr : ISingleton
{
    private readonly Dictionary<string, CKelvaneObjectPool> m_Pools = new(StringComparer.Ordinal);
    private readonly SceneObject m_PoolMgrRoot;

    public CKelvaneObjectPoolMgr()
    {
        m_PoolMgrRoot = new SceneObject("Pools");
        CKelvaneObjectPool.PlaceAtOrigin(m_PoolMgrRoot);
        SceneObject.KeepAcrossScenes(m_PoolMgrRoot);
    }

    /// <summary>The one manager; a manager whose "Pools" lies in another world (each test makes its own) is as good as gone.</summary>
    public static CKelvaneObjectPoolMgr Instance
    {
        get
        {
            CKelvaneObjectPoolMgr mgr = CSingletonProperty<CKelvaneObjectPoolMgr>.Instance;
            if (mgr.m_PoolMgrRoot.World != World.Current)
            {
                CSingletonProperty<CKelvaneObjectPoolMgr>.Dispose();
                mgr = CSingletonProperty<CKelvaneObjectPoolMgr>.Instance;
            }

            return mgr;
        }
    }

    public void OnSingletonInit()
    {
    }

    public CKelvaneObjectPool CreateKelvaneObjectPool(SceneObject obj, string poolName, int maxCount, int initCount)
    {
        if (m_Pools.TryGetValue(poolName, out CKelvaneObjectPool? existing))
        {
            EngineLog.Warning("repeat create pool -> " + poolName);
            return existing;
        }

        var pool = new CKelvaneObjectPool(obj, poolName, maxCount, initCount);
        m_Pools[poolName] = pool;
        return pool;
    }

    public SceneObject? Allocate(string poolName)
    {
        if (!m_Pools.TryGetValue(poolName, out CKelvaneObjectPool? pool))
        {
            EngineLog.Error("the pool is null -> " + poolName);
            return null;
        }

        return pool.Allocate();
    }

    /// <summary>Hands the object back to the named pool; false, untouched and unlogged, when there is no such pool.</summary>
    public bool Recycle(string poolName, SceneObject obj) =>
        m_Pools.TryGetValue(poolName, out CKelvaneObjectPool? pool) && pool.Recycle(obj);

    public void ClearKelvaneObjectPool(string poolName)
    {
        if (m_Pools.Remove(poolName, out CKelvaneObjectPool? pool))
        {
            pool.Clear();
        }
    }

    /// <summary>A new object under "Pools" at the origin; every call makes another.</summary>
    public SceneObject CreatePoolRoot(string poolName)
    {
        var root = new SceneObject(poolName);
        root.Transform.SetParent(m_PoolMgrRoot.Transform);
        CKelvaneObjectPool.PlaceAtOrigin(root);
        return root;
    }

    public bool CheckIsExistPool(string poolName) => m_Pools.ContainsKey(poolName);
}
