namespace Zeka.Player.Windowing;

/// <summary>No window can open here (no display, no GL); the message says what to do instead.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message)
        : base(message)
    {
    }
}
