using System.Collections.Concurrent;

namespace Zeka.Engine.Platform;

/// <summary>
/// A class of the native side, named by its class path, with static methods that take no argument
/// or one text and return nothing or one text. The native side builds one, adds its methods and
/// registers it with <see cref="NativeBridge"/>; callers reach it through <see cref="NativeBridge.FindClass"/>.
/// </summary>
public sealed class NativeClass
{
    private readonly ConcurrentDictionary<(string Name, NativeMethodSignature Signature), Func<string?, string?>> m_Methods = new();

    public NativeClass(string classPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(classPath);
        ClassPath = classPath;
    }

    public string ClassPath { get; }

    /// <summary>Adds (or replaces) a method that takes nothing and returns nothing.</summary>
    public NativeClass AddMethod(string name, Action method)
    {
        ArgumentNullException.ThrowIfNull(method);
        return Add(name, NativeMethodSignature.NoArgument, _ =>
        {
            method();
            return null;
        });
    }

    /// <summary>Adds a method that takes one text (which a caller may pass as null) and returns nothing.</summary>
    public NativeClass AddMethod(string name, Action<string?> method)
    {
        ArgumentNullException.ThrowIfNull(method);
        return Add(name, NativeMethodSignature.TextArgument, arg =>
        {
            method(arg);
            return null;
        });
    }

    /// <summary>Adds a method that takes nothing and returns a text (possibly null).</summary>
    public NativeClass AddFunction(string name, Func<string?> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        return Add(name, NativeMethodSignature.NoArgumentReturningText, _ => function());
    }

    /// <summary>Adds a method that takes one text and returns a text.</summary>
    public NativeClass AddFunction(string name, Func<string?, string?> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        return Add(name, NativeMethodSignature.TextArgumentReturningText, function);
    }

    public bool HasMethod(string name, NativeMethodSignature signature) => m_Methods.ContainsKey((name, signature));

    /// <summary>Calls the static method <paramref name="name"/> that takes nothing and returns nothing.</summary>
    public void CallStatic(string name) => Invoke(name, NativeMethodSignature.NoArgument, null);

    /// <summary>Calls the one-text method <paramref name="name"/>; a null <paramref name="arg"/> is passed as a null text.</summary>
    public void CallStatic(string name, string? arg) => Invoke(name, NativeMethodSignature.TextArgument, arg);

    /// <summary>Calls the method <paramref name="name"/> that takes nothing and returns a text, and hands the text back unchanged.</summary>
    public string? CallStaticReturningText(string name) => Invoke(name, NativeMethodSignature.NoArgumentReturningText, null);

    /// <summary>Calls the one-text method <paramref name="name"/> that returns a text, and hands the text back unchanged.</summary>
    public string? CallStaticReturningText(string name, string? arg) => Invoke(name, NativeMethodSignature.TextArgumentReturningText, arg);

    private NativeClass Add(string name, NativeMethodSignature signature, Func<string?, string?> body)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        m_Methods[(name, signature)] = body;
        return this;
    }

    private string? Invoke(string name, NativeMethodSignature signature, string? arg)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!m_Methods.TryGetValue((name, signature), out Func<string?, string?>? body))
        {
            throw new NativeCallException(
                NativeCallError.MethodNotFound,
                ClassPath,
                name,
                $"No static method {name}{signature} in native class {ClassPath}");
        }

        try
        {
            return body(arg);
        }
        catch (Exception ex)
        {
            throw new NativeCallException(
                NativeCallError.MethodFailed,
                ClassPath,
                name,
                $"Native method {ClassPath}.{name} failed: {ex.Message}",
                ex);
        }
    }
}
