namespace Zeka.Player.Options;

/// <summary>What the player does with script errors: the on-screen overlay, and ending the run at the first one.</summary>
public sealed record ErrorOptions
{
    /// <summary>--exit-on-error: the first script error after start ends the run with exit code 3.</summary>
    public bool ExitOnError { get; init; }

    /// <summary>Show script errors over the game in the window; null leaves it to the build (on in debug builds). Development runs set it.</summary>
    public bool? Overlay { get; init; }

    /// <summary>Whether the overlay shows: as set, else only in a debug build, never in a release deployment.</summary>
    public bool OverlayShown => Overlay ?? PlayerBuild.IsDebug;
}
