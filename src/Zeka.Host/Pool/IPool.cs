namespace Zeka.Host.Pool;

/// <summary>A source of reusable objects of one type.</summary>
public interface IPool<T>
{
    T Allocate();

    /// <summary>Hands an object back; true when the pool kept it.</summary>
    bool Recycle(T obj);
}
