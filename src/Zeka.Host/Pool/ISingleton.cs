namespace Zeka.Host.Pool;

/// <summary>A class made by <see cref="CSingletonCreator"/>.</summary>
public interface ISingleton
{
    /// <summary>Called once, right after the instance is constructed.</summary>
    void OnSingletonInit();
}
