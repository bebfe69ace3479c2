namespace Zeka.Engine.Platform;

/// <summary>A text that the native side sends to a method of a named scene object.</summary>
public sealed record NativeMessage(string ObjectName, string MethodName, string Text);
