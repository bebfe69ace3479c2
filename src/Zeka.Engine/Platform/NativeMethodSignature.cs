namespace Zeka.Engine.Platform;

/// <summary>
/// The shape of a static native method: no argument or one text, no result or a text. A method is
/// found by its name and its signature together, so "Pay(text)" and "Pay()" are two methods.
/// </summary>
public readonly record struct NativeMethodSignature(bool TakesText, bool ReturnsText)
{
    public static NativeMethodSignature NoArgument => new(false, false);

    public static NativeMethodSignature TextArgument => new(true, false);

    public static NativeMethodSignature NoArgumentReturningText => new(false, true);

    public static NativeMethodSignature TextArgumentReturningText => new(true, true);

    /// <summary>"(text) -> none" and the like, for error texts.</summary>
    public override string ToString() => (TakesText ? "(text)" : "()") + (ReturnsText ? " -> text" : " -> none");
}
