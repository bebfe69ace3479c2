namespace Zeka.Host.Pool;

/// <summary>Holds the one instance of T, made on first use.</summary>
public static class CSingletonProperty<T> where T : class, ISingleton, new()
{
    private static readonly object m_Lock = new();
    private static volatile T? m_Instance;

    /// <summary>The instance; made under a per-type lock so two threads never make two.</summary>
    public static T Instance
    {
        get
        {
            T? instance = m_Instance;
            if (instance is not null)
            {
                return instance;
            }

            lock (m_Lock)
            {
                // A constructor that throws leaves the field empty, so the next access tries again.
                m_Instance ??= CSingletonCreator.Create<T>();
                return m_Instance;
            }
        }
    }

    /// <summary>The instance if one was made, without making it.</summary>
    internal static T? Existing => m_Instance;

    /// <summary>Forgets the instance without calling anything on it; the next access makes a new one.</summary>
    public static void Dispose()
    {
        lock (m_Lock)
        {
            m_Instance = null;
        }
    }
}
