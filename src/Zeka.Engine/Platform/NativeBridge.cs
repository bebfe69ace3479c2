using System.Collections.Concurrent;

namespace Zeka.Engine.Platform;

/// <summary>
/// The platform's bridge to the native side: static methods of native classes called by class path
/// and method name, and text messages from the native side to named scene objects.
/// </summary>
/// <remarks>
/// On a phone the native classes are the application's own SDK layer; elsewhere a native side of the
/// platform's own registers classes here at start-up (tests register recording fakes). The bridge is
/// process-wide, as the native side is. Failures reach the caller as <see cref="NativeCallException"/>.
/// </remarks>
public static class NativeBridge
{
    private static readonly ConcurrentDictionary<string, NativeClass> s_Classes = new(StringComparer.Ordinal);

    /// <summary>The messages on their way to scene objects, delivered by each world frame.</summary>
    public static NativeMessageQueue Messages { get; } = new();

    public static IReadOnlyCollection<string> ClassPaths => s_Classes.Keys.ToArray();

    /// <summary>Registers <paramref name="nativeClass"/>, replacing a class of the same path.</summary>
    public static void Register(NativeClass nativeClass)
    {
        ArgumentNullException.ThrowIfNull(nativeClass);
        s_Classes[nativeClass.ClassPath] = nativeClass;
    }

    public static bool Unregister(string classPath) => s_Classes.TryRemove(classPath, out _);

    /// <summary>Removes every class and drops every waiting message (a fresh platform, for tests and restarts).</summary>
    public static void Reset()
    {
        s_Classes.Clear();
        Messages.Clear();
    }

    /// <summary>A handle of the native class at <paramref name="classPath"/>.</summary>
    /// <exception cref="NativeCallException">No class is registered under the path.</exception>
    public static NativeClass FindClass(string classPath)
    {
        ArgumentNullException.ThrowIfNull(classPath);
        if (s_Classes.TryGetValue(classPath, out NativeClass? found))
        {
            return found;
        }

        throw new NativeCallException(NativeCallError.ClassNotFound, classPath, null, "Native class not found: " + classPath);
    }

    /// <summary>The class at <paramref name="classPath"/>, or false when none is registered.</summary>
    public static bool TryFindClass(string classPath, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out NativeClass? nativeClass)
    {
        ArgumentNullException.ThrowIfNull(classPath);
        return s_Classes.TryGetValue(classPath, out nativeClass);
    }

    /// <summary>Removes the class at its path only if it is still this one (a later registration wins).</summary>
    public static bool Unregister(NativeClass nativeClass)
    {
        ArgumentNullException.ThrowIfNull(nativeClass);
        return s_Classes.TryRemove(new KeyValuePair<string, NativeClass>(nativeClass.ClassPath, nativeClass));
    }

    /// <summary>Sends <paramref name="text"/> to <paramref name="methodName"/> of the scene object <paramref name="objectName"/>; safe from any thread.</summary>
    public static void SendMessage(string objectName, string methodName, string? text) => Messages.Post(objectName, methodName, text);
}
