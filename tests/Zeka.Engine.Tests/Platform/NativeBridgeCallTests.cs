/*
 * Checks how NativeBridge finds registered classes and how a call picks its method by name,
 * argument list and result. The constructor registers one class whose handlers append to m_Calls,
 * so a test can tell from that list which handler ran and with what argument. Failures must arrive
 * as NativeCallException with a matching NativeCallError. The bridge is static and shared between
 * tests, so it is reset both before and after each one.
 */
using Zeka.Engine.Platform;

namespace Zeka.Engine.Tests.Platform;

public sealed class NativeBridgeCallTests : IDisposable
{
    private const string ClassPath = "com.example.Device";

    private readonly List<string> m_Calls = new();

    public NativeBridgeCallTests()
    {
        NativeBridge.Reset();
        // One method name in all four shapes: each call form must reach exactly its own.
        NativeBridge.Register(new NativeClass(ClassPath)
            .AddMethod("query", () => m_Calls.Add("no argument"))
            .AddMethod("query", arg => m_Calls.Add("text " + Show(arg)))
            .AddFunction("query", () =>
            {
                m_Calls.Add("no argument, returns");
                return "plain";
            })
            .AddFunction("query", arg =>
            {
                m_Calls.Add("text " + Show(arg) + ", returns");
                return arg is null ? null : "echo:" + arg;
            })
            .AddMethod("explode", _ => throw new InvalidOperationException("device on fire")));
    }

    public void Dispose() => NativeBridge.Reset();

    /// <summary>
    /// Quotes mark real text, so null shows as null and empty text as a pair of quotes, and the
    /// call list can tell them apart.
    /// </summary>
    private static string Show(string? arg) => arg is null ? "null" : "\"" + arg + "\"";

    [Fact]
    public void EachCallFormReachesTheMethodOfItsOwnShape()
    {
        NativeClass device = NativeBridge.FindClass(ClassPath);

        device.CallStatic("query");
        // Empty text and null are still arguments, so both calls must reach the one-argument
        // method and not the one without.
        device.CallStatic("query", "");
        device.CallStatic("query", null);
        string? plain = device.CallStaticReturningText("query");
        string? echoed = device.CallStaticReturningText("query", "a|b");
        string? absent = device.CallStaticReturningText("query", null);

        Assert.Equal(
            ["no argument", "text \"\"", "text null", "no argument, returns", "text \"a|b\", returns", "text null, returns"],
            m_Calls);
        Assert.Equal("plain", plain);
        Assert.Equal("echo:a|b", echoed);
        Assert.Null(absent);
    }

    /// <summary>
    /// "Query" differs from the registered "query" only by case, so method names are matched
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData("com.example.Missing", "query", NativeCallError.ClassNotFound)]
    [InlineData(ClassPath, "Query", NativeCallError.MethodNotFound)]
    [InlineData(ClassPath, "explode", NativeCallError.MethodFailed)]
    public void FailuresReachTheCallerAsNativeCallErrors(string classPath, string method, NativeCallError expected)
    {
        // The lookup sits inside the lambda because FindClass itself throws for an unknown class.
        var error = Assert.Throws<NativeCallException>(() => NativeBridge.FindClass(classPath).CallStatic(method, "x"));

        Assert.Equal(expected, error.Error);
        Assert.Equal(classPath, error.ClassPath);
        Assert.Contains(classPath, error.Message, StringComparison.Ordinal);
        if (expected == NativeCallError.MethodFailed)
        {
            // What the handler threw is kept as the inner exception, and its text is repeated in
            // the outer message.
            Assert.IsType<InvalidOperationException>(error.InnerException);
            Assert.Contains("device on fire", error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AMethodIsFoundOnlyWithItsOwnArgumentListAndResult()
    {
        // Only the shape without argument or result is registered, so each call below misses by
        // one part of the signature.
        NativeBridge.Register(new NativeClass("com.example.Store").AddMethod("open", () => { }));
        NativeClass store = NativeBridge.FindClass("com.example.Store");

        var withText = Assert.Throws<NativeCallException>(() => store.CallStatic("open", ""));
        var returning = Assert.Throws<NativeCallException>(() => store.CallStaticReturningText("open"));

        Assert.Equal(NativeCallError.MethodNotFound, withText.Error);
        // The message spells out the shape that was looked for, not the one that exists: text in
        // and nothing back here, nothing in and text back below.
        Assert.Contains("open(text) -> none", withText.Message, StringComparison.Ordinal);
        Assert.Contains("open() -> text", returning.Message, StringComparison.Ordinal);
        // The failed lookups leave the registration usable, so the call with the right shape still
        // succeeds.
        store.CallStatic("open");
    }

    [Fact]
    public void ResetRemovesClassesAndWaitingMessages()
    {
        // No world is stepped here, so the message is still waiting when Reset runs.
        NativeBridge.SendMessage("Receiver", "ListenCallBack", "hello");

        NativeBridge.Reset();

        Assert.Empty(NativeBridge.ClassPaths);
        Assert.Equal(0, NativeBridge.Messages.Count);
        Assert.Throws<NativeCallException>(() => NativeBridge.FindClass(ClassPath));
    }
}
