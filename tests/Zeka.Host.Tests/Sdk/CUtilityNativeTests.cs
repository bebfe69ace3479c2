/*
 * Checks the general native-call helpers in CUtility and the few helpers built on them for the
 * player activity. The argument decides which native method is looked up: with null or no argument
 * the form without parameters, with any other text, even an empty one, the form that takes one
 * text. The recorded calls show the form chosen, and the last test shows that failures reach the
 * caller as exceptions.
 */
using Zeka.Engine.Platform;
using Zeka.Host.Core;

namespace Zeka.Host.Tests.Sdk;

public sealed class CUtilityNativeTests : IDisposable
{
    private const string Activity = "com.kelvane3d.player.KelvanePlayerActivity";
    private const string Device = "com.example.Device";

    private readonly RecordingNativeSide m_Native = new RecordingNativeSide()
        .Declare(Activity, "CopyText", "getGaId", "getLtvEvents")
        .Declare(Device, "ping");

    public void Dispose() => m_Native.Dispose();

    [Fact]
    public void AnAbsentArgumentCallsTheMethodWithoutArgumentsAndTheEmptyTextCallsTheOneTextMethod()
    {
        CUtility.CallNativeFunc(Device, "ping", null);
        CUtility.CallNativeFunc(Device, "ping", "");
        CUtility.CallNativeFunc(Device, "ping");

        Assert.Equal(
            [new NativeCall(Device, "ping", false, false, null), new NativeCall(Device, "ping", true, false, ""), new NativeCall(Device, "ping", false, false, null)],
            m_Native.Calls);
    }

    /// <summary>
    /// The spaces at both ends and the separators in the last row would reveal any trimming or
    /// splitting.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" 7|{\"a\":1} ")]
    public void TheReturningFormHandsTheTextBackUnchanged(string? answer)
    {
        m_Native.Answer(Device, "ping", answer);

        Assert.Equal(answer, CUtility.CallNativeFuncReturnValue(Device, "ping", "x"));
        Assert.Equal(answer, CUtility.CallNativeFuncReturnValue(Device, "ping"));
        // The first call passed "x" and the second passed nothing, so only the first selects the
        // one-text form; both ask for a returned text.
        Assert.Equal([true, false], m_Native.Calls.Select(c => c.TakesText));
        Assert.All(m_Native.Calls, c => Assert.True(c.ReturnsText));
    }

    /// <summary>
    /// These helpers always use the one-text form. GetGaId sends an empty text, and
    /// GetLtvEvents(null) sends null as the argument instead of switching to the form without
    /// parameters, as CallNativeFunc does.
    /// </summary>
    [Fact]
    public void TheActivityHelpersPassTheirFixedArguments()
    {
        m_Native.Answer(Activity, "getGaId", "gaid-1").Answer(Activity, "getLtvEvents", "[]");

        CUtility.NativeCopyText("code 42");
        Assert.Equal("gaid-1", CUtility.GetGaId());
        Assert.Equal("[]", CUtility.GetLtvEvents(null));
        CUtility.GetLtvEvents("day7");

        Assert.Equal(
            [
                new NativeCall(Activity, "CopyText", true, false, "code 42"),
                new NativeCall(Activity, "getGaId", true, true, ""),
                new NativeCall(Activity, "getLtvEvents", true, true, null),
                new NativeCall(Activity, "getLtvEvents", true, true, "day7"),
            ],
            m_Native.Calls);
    }

    [Fact]
    public void MissingClassesAndMethodsAndNativeFailuresReachTheCallerUnlogged()
    {
        // AddMethod registers only the one-text form of "run". That is why the call with "x" ends
        // in MethodFailed, while the call without an argument ends in MethodNotFound.
        NativeBridge.Register(new NativeClass("com.example.Broken").AddMethod("run", _ => throw new InvalidOperationException("native crash")));
        var log = new MemoryLogSink();
        EngineLog.AddSink(log);
        try
        {
            Assert.Equal(NativeCallError.ClassNotFound, Assert.Throws<NativeCallException>(() => CUtility.CallNativeFunc("com.example.Missing", "ping", "x")).Error);
            Assert.Equal(NativeCallError.MethodNotFound, Assert.Throws<NativeCallException>(() => CUtility.CallNativeFuncReturnValue(Device, "pong")).Error);
            Assert.Equal(NativeCallError.MethodFailed, Assert.Throws<NativeCallException>(() => CUtility.CallNativeFunc("com.example.Broken", "run", "x")).Error);
            Assert.Equal(NativeCallError.MethodNotFound, Assert.Throws<NativeCallException>(() => CUtility.CallNativeFunc("com.example.Broken", "run")).Error);
        }
        finally
        {
            // The sink list belongs to the static EngineLog, so the sink is removed even when an
            // assertion fails; otherwise it would go on collecting lines from later tests.
            EngineLog.RemoveSink(log);
        }

        // The exception is the only report: a caller that swallows it leaves no trace in the log.
        Assert.Empty(log.Entries);
        Assert.Empty(m_Native.Calls);
    }
}
