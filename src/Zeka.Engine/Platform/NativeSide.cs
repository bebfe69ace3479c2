using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Zeka.Engine.Platform;

/// <summary>The native side as one world sees it: its native classes by class path, and its messages on their way to scene objects.</summary>
public sealed class NativeSide
{
    private readonly ConcurrentDictionary<string, NativeClass> m_Classes = new(StringComparer.Ordinal);

    /// <summary>The messages on their way to scene objects, delivered by each frame of the world.</summary>
    public NativeMessageQueue Messages { get; } = new();

    public IReadOnlyCollection<string> ClassPaths => m_Classes.Keys.ToArray();

    /// <summary>Registers <paramref name="nativeClass"/>, replacing a class of the same path.</summary>
    public void Register(NativeClass nativeClass)
    {
        ArgumentNullException.ThrowIfNull(nativeClass);
        m_Classes[nativeClass.ClassPath] = nativeClass;
    }

    public bool Unregister(string classPath) => m_Classes.TryRemove(classPath, out _);

    /// <summary>Removes the class at its path only if it is still this one (a later registration wins).</summary>
    public bool Unregister(NativeClass nativeClass)
    {
        ArgumentNullException.ThrowIfNull(nativeClass);
        return m_Classes.TryRemove(new KeyValuePair<string, NativeClass>(nativeClass.ClassPath, nativeClass));
    }

    public bool TryFindClass(string classPath, [NotNullWhen(true)] out NativeClass? nativeClass)
    {
        ArgumentNullException.ThrowIfNull(classPath);
        return m_Classes.TryGetValue(classPath, out nativeClass);
    }

    /// <summary>Removes every class and drops every waiting message.</summary>
    public void Reset()
    {
        m_Classes.Clear();
        Messages.Clear();
    }
}
