namespace Zeka.Formats;

/// <summary>
/// What one platform's lines of an update-control file gave, in reading order; the fields after a
/// failure stay null and <see cref="Error"/> says what was wrong (empty when all were read).
/// </summary>
public sealed record UpdateControlReading
{
    public string? VersionText { get; init; }

    public bool Forced { get; init; }

    /// <summary>The download base address, without the "/" the player adds.</summary>
    public string? BaseUrl { get; init; }

    public string? StoreUrl { get; init; }

    public string Error { get; init; } = string.Empty;

    public bool IsComplete => Error.Length == 0;

    internal static UpdateControlReading Failed(string error) => new() { Error = error };
}
