namespace Zeka.Host.Pool;

/// <summary>Makes new objects for a pool whose cache is empty.</summary>
public interface IObjectFactory<T>
{
    T Create();

    /// <summary>Forgets whatever the factory holds.</summary>
    void Clear();
}
