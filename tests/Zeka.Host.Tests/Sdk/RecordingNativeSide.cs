using Zeka.Engine.Platform;

namespace Zeka.Host.Tests.Sdk;

/// <summary>
/// Replaces the native side in tests: declared methods exist in all four shapes, every call is
/// recorded with its shape and argument, and returning methods answer with a text set per method.
/// </summary>
public sealed class RecordingNativeSide : IDisposable
{
    private readonly Dictionary<(string ClassPath, string Method), string?> m_Answers = new();

    public RecordingNativeSide()
    {
        NativeBridge.Reset();
    }

    public List<NativeCall> Calls { get; } = new();

    /// <summary>Declares <paramref name="methods"/> of <paramref name="classPath"/> in every shape.</summary>
    public RecordingNativeSide Declare(string classPath, params string[] methods)
    {
        var nativeClass = NativeBridge.TryFindClass(classPath, out NativeClass? existing) ? existing : new NativeClass(classPath);
        foreach (string method in methods)
        {
            nativeClass
                .AddMethod(method, () => Record(classPath, method, false, false, null))
                .AddMethod(method, arg => Record(classPath, method, true, false, arg))
                .AddFunction(method, () => Record(classPath, method, false, true, null))
                .AddFunction(method, arg => Record(classPath, method, true, true, arg));
        }

        NativeBridge.Register(nativeClass);
        return this;
    }

    /// <summary>What the returning shapes of <paramref name="method"/> answer (null by default).</summary>
    public RecordingNativeSide Answer(string classPath, string method, string? text)
    {
        m_Answers[(classPath, method)] = text;
        return this;
    }

    /// <summary>The only call so far; fails the test otherwise.</summary>
    public NativeCall Single() => Assert.Single(Calls);

    public void Dispose() => NativeBridge.Reset();

    private string? Record(string classPath, string method, bool takesText, bool returnsText, string? arg)
    {
        Calls.Add(new NativeCall(classPath, method, takesText, returnsText, arg));
        return m_Answers.GetValueOrDefault((classPath, method));
    }
}
