namespace Zeka.Player.Options;

/// <summary>A command line the player cannot run with; the message says what to change.</summary>
public sealed class PlayerOptionsException : Exception
{
    public PlayerOptionsException(string message)
        : base(message)
    {
    }
}
