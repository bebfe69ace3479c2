namespace Zeka.Formats;

/// <summary>The three launch parameters of a reply; null where the reply's data text lacks one.</summary>
public sealed record LaunchParameters(string? ReviewVersion, string? UpdateUrl, string? GameServerUrl);
