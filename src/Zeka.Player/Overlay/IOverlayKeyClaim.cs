using Zeka.Engine.Input;

namespace Zeka.Player.Overlay;

/// <summary>A panel of the <see cref="OverlayLayer"/> that takes keys for itself: a claimed press (with its repeats and release) or text never reaches the game.</summary>
public interface IOverlayKeyClaim
{
    /// <summary>
    /// True when the key press or text event is the panel's. Asked once per event, topmost panel first until
    /// one claims it, while the game's frame takes its input; a panel may act on the press it claims.
    /// </summary>
    bool ClaimsKey(in InputEvent pressOrText);
}
