namespace Zeka.Host.Pool;

/// <summary>Makes singleton instances.</summary>
public static class CSingletonCreator
{
    /// <summary>A new T, with its <see cref="ISingleton.OnSingletonInit"/> already called.</summary>
    public static T Create<T>() where T : class, ISingleton, new()
    {
        var instance = new T();
        instance.OnSingletonInit();
        return instance;
    }
}
