namespace Zeka.Engine.Scene;

/// <summary>Yielded by a frame task to resume once this many seconds of game (scaled) time have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
