namespace Zeka.Engine.Scene;

/// <summary>
/// Base of everything that lives in a world: scene objects and components.
/// A destroyed object compares equal to null, so handles kept by game code
/// "test as null" once their object is gone.
/// </summary>
public abstract class EngineObject
{
    private static int s_NextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_NextInstanceId);
    }

    /// <summary>Unique, non-zero for the process.</summary>
    public int InstanceId { get; }

    /// <summary>True from the moment Destroy was called on this object or an ancestor.</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj)
        => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = !IsAlive(a);
        bool bNull = !IsAlive(b);
        if (aNull || bNull)
        {
            return aNull && bNull;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    /// <summary>
    /// Identity, plus equality with null once destroyed. Two different destroyed objects are not equal,
    /// so that hash sets and dictionaries keep working with their hash codes (the instance ids).
    /// </summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && IsDestroyed);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
