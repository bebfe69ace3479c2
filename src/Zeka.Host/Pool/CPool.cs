namespace Zeka.Host.Pool;

/// <summary>A pool with a last-in-first-out cache that falls back to its factory when empty.</summary>
public abstract class CPool<T> : IPool<T>
{
    public const int DefaultMaxCount = 5;

    protected readonly Stack<T> m_CacheStack = new();
    protected IObjectFactory<T> m_Factory;

    /// <summary>The most objects the cache keeps; 0 or less means no limit.</summary>
    protected int m_MaxCount = DefaultMaxCount;

    protected CPool(IObjectFactory<T> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        m_Factory = factory;
    }

    /// <summary>The number of cached objects.</summary>
    public int count => m_CacheStack.Count;

    /// <summary>The most recently cached object, or a new one from the factory when the cache is empty.</summary>
    public virtual T Allocate() => count <= 0 ? m_Factory.Create() : m_CacheStack.Pop();

    public abstract bool Recycle(T obj);

    public abstract void Clear();
}
