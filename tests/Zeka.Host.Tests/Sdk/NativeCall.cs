namespace Zeka.Host.Tests.Sdk;

/// <summary>One call that reached the recording native side: which method, in which shape, with which text.</summary>
public sealed record NativeCall(string ClassPath, string Method, bool TakesText, bool ReturnsText, string? Argument)
{
    public override string ToString() =>
        $"{ClassPath}.{Method}({(TakesText ? Argument is null ? "null" : "\"" + Argument + "\"" : string.Empty)}){(ReturnsText ? " -> text" : string.Empty)}";
}
