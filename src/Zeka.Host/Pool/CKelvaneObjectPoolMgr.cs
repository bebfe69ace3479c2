using System.Numerics;
using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Host.Pool;

/// <summary>The registry of scene-object pools by name, with their common persistent root "Pools".</summary>
public sealed class CKelvaneObjectPoolMgr : ISingleton
{
    private readonly Dictionary<string, CKelvaneObjectPool> m_Pools = new(StringComparer.Ordinal);
    private readonly SceneObject m_PoolMgrRoot;

    public CKelvaneObjectPoolMgr()
    {
        m_PoolMgrRoot = new SceneObject("Pools");
        m_PoolMgrRoot.Transform.Position = Vector3.Zero;
        m_PoolMgrRoot.Transform.LocalScale = Vector3.One;
        SceneObject.KeepAcrossScenes(m_PoolMgrRoot);
    }

    /// <summary>The one manager; a manager whose "Pools" belongs to another world (each test makes its own) is made anew.</summary>
    public static CKelvaneObjectPoolMgr Instance
    {
        get
        {
            CKelvaneObjectPoolMgr mgr = CSingletonProperty<CKelvaneObjectPoolMgr>.Instance;
            if (mgr.m_PoolMgrRoot.World != World.Current || mgr.m_PoolMgrRoot.IsDestroyed)
            {
                CSingletonProperty<CKelvaneObjectPoolMgr>.Dispose();
                mgr = CSingletonProperty<CKelvaneObjectPoolMgr>.Instance;
            }

            return mgr;
        }
    }

    internal SceneObject PoolMgrRoot => m_PoolMgrRoot;

    /// <summary>The pools, walked without allocating.</summary>
    internal Dictionary<string, CKelvaneObjectPool>.ValueCollection Pools => m_Pools.Values;

    /// <summary>The manager of <paramref name="world"/> if something made it there, without making it.</summary>
    internal static CKelvaneObjectPoolMgr? ExistingIn(World world) =>
        CSingletonProperty<CKelvaneObjectPoolMgr>.Existing is { } mgr && mgr.m_PoolMgrRoot.World == world && !mgr.m_PoolMgrRoot.IsDestroyed ? mgr : null;

    public void OnSingletonInit()
    {
    }

    /// <summary>The pool of that name, made now with the arguments unless the name is in use (then the warning, and the arguments are ignored).</summary>
    public CKelvaneObjectPool CreateKelvaneObjectPool(SceneObject obj, string poolName, int maxCount, int initCount)
        => m_Pools.TryGetValue(poolName, out CKelvaneObjectPool? pool) ? Repeated(pool) : Register(new CKelvaneObjectPool(obj, poolName, maxCount, initCount));

    /// <summary>As the other overload, for a template loaded from a bundle (<c>CResourceMgr.LoadGameObject</c>).</summary>
    public CKelvaneObjectPool CreateKelvaneObjectPool(SceneTemplate template, string poolName, int maxCount, int initCount)
        => m_Pools.TryGetValue(poolName, out CKelvaneObjectPool? pool) ? Repeated(pool) : Register(new CKelvaneObjectPool(template, poolName, maxCount, initCount));

    public SceneObject? Allocate(string poolName)
    {
        if (!m_Pools.TryGetValue(poolName, out CKelvaneObjectPool? pool))
        {
            EngineLog.Error("the pool is null -> " + poolName);
            return null;
        }

        return pool.Allocate();
    }

    /// <summary>The named pool's recycle; false, with the object untouched, when there is no such pool.</summary>
    public bool Recycle(string poolName, SceneObject obj) => m_Pools.TryGetValue(poolName, out CKelvaneObjectPool? pool) && pool.Recycle(obj);

    public void ClearKelvaneObjectPool(string poolName)
    {
        if (m_Pools.Remove(poolName, out CKelvaneObjectPool? pool))
        {
            pool.Clear();
        }
    }

    /// <summary>A new object of that name under "Pools", at the origin, scale 1.</summary>
    public SceneObject CreatePoolRoot(string poolName)
    {
        var root = new SceneObject(poolName, m_PoolMgrRoot.World, null);
        root.Transform.SetParent(m_PoolMgrRoot.Transform);
        root.Transform.Position = Vector3.Zero;
        root.Transform.LocalScale = Vector3.One;
        return root;
    }

    public bool CheckIsExistPool(string poolName) => m_Pools.ContainsKey(poolName);

    private static CKelvaneObjectPool Repeated(CKelvaneObjectPool pool)
    {
        EngineLog.Warning("repeat create pool -> " + pool.poolName);
        return pool;
    }

    private CKelvaneObjectPool Register(CKelvaneObjectPool pool)
    {
        m_Pools[pool.poolName] = pool;
        return pool;
    }
}
