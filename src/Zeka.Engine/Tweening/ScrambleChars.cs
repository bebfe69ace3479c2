namespace Zeka.Engine.Tweening;

/// <summary>The characters each <see cref="ScrambleMode"/> shows in place of those not yet reached.</summary>
public static class ScrambleChars
{
    public const string Uppercase = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    public const string Lowercase = "abcdefghijklmnopqrstuvwxyz";
    public const string Numerals = "0123456789";
    public const string All = Uppercase + Lowercase + Numerals;

    /// <summary>The set of <paramref name="mode"/>; <paramref name="custom"/> for the custom mode (none when it is empty); null for none.</summary>
    public static string? Of(ScrambleMode mode, string? custom = null) => mode switch
    {
        ScrambleMode.All => All,
        ScrambleMode.Uppercase => Uppercase,
        ScrambleMode.Lowercase => Lowercase,
        ScrambleMode.Numerals => Numerals,
        ScrambleMode.Custom => string.IsNullOrEmpty(custom) ? null : custom,
        _ => null,
    };
}
