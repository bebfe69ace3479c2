namespace Zeka.Player.Options;

/// <summary>How this player was built.</summary>
public static class PlayerBuild
{
#if DEBUG
    public const bool IsDebug = true;
#else
    public const bool IsDebug = false;
#endif
}
