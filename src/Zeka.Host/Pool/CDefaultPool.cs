using Zeka.Engine.Platform;

namespace Zeka.Host.Pool;

/// <summary>The process-wide pool of one poolable type, reached through <see cref="Instance"/>.</summary>
public sealed class CDefaultPool<T> : CPool<T>, ISingleton where T : class, IPoolable, new()
{
    public CDefaultPool()
        : base(new CDefaultFactory<T>())
    {
    }

    /// <summary>The one pool of this type, made on first use.</summary>
    public static CDefaultPool<T> Instance => CSingletonProperty<CDefaultPool<T>>.Instance;

    /// <summary>
    /// The most objects the cache keeps; 0 or less means no limit. Lowering it drops the most
    /// recently cached objects until the cache fits.
    /// </summary>
    public int maxCount
    {
        get => m_MaxCount;
        set
        {
            int keep = Math.Max(value, 0);
            while (m_CacheStack.Count > keep)
            {
                m_CacheStack.Pop();
            }

            m_MaxCount = value;
        }
    }

    public void OnSingletonInit()
    {
    }

    /// <summary>Sets the maximum and, when the cache holds fewer than min(maxCount, initCount), makes that many objects and recycles them.</summary>
    public void Init(int maxCount, int initCount)
    {
        m_MaxCount = maxCount;
        int n = Math.Min(maxCount, initCount);
        if (count >= n)
        {
            return;
        }

        for (int i = 0; i < n; i++)
        {
            Recycle(new T());
        }
    }

    public override T Allocate()
    {
        T obj = base.Allocate();
        obj.isRecycle = false;
        return obj;
    }

    /// <summary>Cleans the object and caches it while there is room; false when it was turned away.</summary>
    public override bool Recycle(T obj)
    {
        if (obj is null || obj.isRecycle)
        {
            EngineLog.Error("recycle obj is null or repeat recycle");
            return false;
        }

        obj.OnRecycle();
        if (m_MaxCount > 0 && count >= m_MaxCount)
        {
            // Full: the object is cleaned but not kept, so a burst does not stay in memory.
            return false;
        }

        obj.isRecycle = true;
        m_CacheStack.Push(obj);
        return true;
    }

    public override void Clear()
    {
        m_Factory.Clear();
        m_CacheStack.Clear();
    }
}
