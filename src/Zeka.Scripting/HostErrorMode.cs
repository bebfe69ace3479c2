namespace Zeka.Scripting;

/// <summary>
/// What the call shim does when a host function fails. The value is the Lua error level: the position
/// put in front of the message is that of the function so many levels up from the host function.
/// </summary>
internal enum HostErrorMode
{
    /// <summary>Returns the failure marker and the message: for the bridge's Lua code, which reports it itself.</summary>
    ReturnMarker = 0,

    /// <summary>Raises at the line of the script that called the host function.</summary>
    RaiseInCaller = 1,

    /// <summary>Raises at the line of the script whose index or call ran the bridge metamethod that called it.</summary>
    RaiseInMetamethodCaller = 2,
}
