using Zeka.Engine.Scene;

namespace Zeka.Engine.Platform;

/// <summary>
/// The platform's bridge to the native side: static methods of native classes called by class path
/// and method name, and text messages from the native side to named scene objects.
/// </summary>
/// <remarks>
/// On a phone the native classes are the application's own SDK layer; elsewhere a native side of the
/// platform's own registers classes here at start-up (tests register recording fakes). Each world
/// has its own native side (<see cref="World.Native"/>); the bridge acts on the current world's.
/// Failures reach the caller as <see cref="NativeCallException"/>.
/// </remarks>
public static class NativeBridge
{
    /// <summary>The messages on their way to the current world's scene objects, delivered by each of its frames.</summary>
    public static NativeMessageQueue Messages => World.Current.Native.Messages;

    public static IReadOnlyCollection<string> ClassPaths => World.Current.Native.ClassPaths;

    /// <summary>Registers <paramref name="nativeClass"/>, replacing a class of the same path.</summary>
    public static void Register(NativeClass nativeClass) => World.Current.Native.Register(nativeClass);

    public static bool Unregister(string classPath) => World.Current.Native.Unregister(classPath);

    /// <summary>Removes every class and drops every waiting message (a fresh platform, for tests and restarts).</summary>
    public static void Reset() => World.Current.Native.Reset();

    /// <summary>A handle of the native class at <paramref name="classPath"/>.</summary>
    /// <exception cref="NativeCallException">No class is registered under the path.</exception>
    public static NativeClass FindClass(string classPath)
    {
        ArgumentNullException.ThrowIfNull(classPath);
        if (World.Current.Native.TryFindClass(classPath, out NativeClass? found))
        {
            return found;
        }

        throw new NativeCallException(NativeCallError.ClassNotFound, classPath, null, "Native class not found: " + classPath);
    }

    /// <summary>The class at <paramref name="classPath"/>, or false when none is registered.</summary>
    public static bool TryFindClass(string classPath, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out NativeClass? nativeClass) =>
        World.Current.Native.TryFindClass(classPath, out nativeClass);

    /// <summary>Removes the class at its path only if it is still this one (a later registration wins).</summary>
    public static bool Unregister(NativeClass nativeClass) => World.Current.Native.Unregister(nativeClass);

    /// <summary>Sends <paramref name="text"/> to <paramref name="methodName"/> of the scene object <paramref name="objectName"/>; safe from any thread.</summary>
    public static void SendMessage(string objectName, string methodName, string? text) => Messages.Post(objectName, methodName, text);
}
