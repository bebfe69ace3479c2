namespace Zeka.Host.Pool;

/// <summary>Makes objects with their parameterless constructor.</summary>
public sealed class CDefaultFactory<T> : IObjectFactory<T> where T : new()
{
    public T Create() => new();

    public void Clear()
    {
        // Holds nothing.
    }
}
