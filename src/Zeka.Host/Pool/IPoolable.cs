namespace Zeka.Host.Pool;

/// <summary>An object that can live in a pool.</summary>
public interface IPoolable
{
    /// <summary>True exactly while the object sits in a pool's cache; only the pool sets it.</summary>
    bool isRecycle { get; set; }

    /// <summary>Drops the object's references when it is handed back, so a cached object keeps nothing alive.</summary>
    void OnRecycle();
}
