namespace Zeka.Engine.Platform;

/// <summary>A call into the native side that could not be made or failed inside the native method.</summary>
public sealed class NativeCallException : Exception
{
    public NativeCallException(NativeCallError error, string classPath, string? methodName, string message, Exception? inner = null)
        : base(message, inner)
    {
        Error = error;
        ClassPath = classPath;
        MethodName = methodName;
    }

    public NativeCallError Error { get; }

    public string ClassPath { get; }

    /// <summary>The method asked for; null when the class itself was missing.</summary>
    public string? MethodName { get; }
}
