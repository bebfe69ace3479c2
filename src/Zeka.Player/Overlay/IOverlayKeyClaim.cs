using Zeka.Engine.Input;

namespace Zeka.Player.Overlay;

/// <summary>Something drawn over the game that takes keys for itself: a claimed key or text event never reaches the game.</summary>
public interface IOverlayKeyClaim
{
    /// <summary>True when <paramref name="keyOrText"/> (a key down, key up or text event) is the overlay's.</summary>
    bool ClaimsKey(in InputEvent keyOrText);
}
