namespace Zeka.Engine.Scene;

/// <summary>Yielded by a frame task to resume after the late updates of the current frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
