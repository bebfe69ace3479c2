namespace Zeka.Player.Native;

/// <summary>How the desktop native side answers a login, a payment or an advertisement.</summary>
public enum DesktopOutcome
{
    /// <summary>Code 0: the operation went through.</summary>
    Success,

    /// <summary>Code 1: the operation failed (no connection, no fill, declined).</summary>
    Fail,

    /// <summary>Code 2: the player backed out.</summary>
    Cancel,

    /// <summary>No answer ever comes, as when a device loses a callback: what a game's time-outs are for.</summary>
    NoAnswer,
}
