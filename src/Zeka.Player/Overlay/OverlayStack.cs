namespace Zeka.Player.Overlay;

/// <summary>How the player's panels stack on the overlay layer: a higher one draws over a lower one and hears keys first.</summary>
public static class OverlayStack
{
    public const int Inspector = 0;

    /// <summary>Over the inspector: an error shows over it, and Esc dismisses the error before the open inspector takes every key.</summary>
    public const int ScriptError = 100;
}
