namespace Zeka.Deploy.Serving.Game;

/// <summary>A request the game server refuses: the status to answer with and why, for the reply and the request log.</summary>
public sealed class GameRequestException(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}
