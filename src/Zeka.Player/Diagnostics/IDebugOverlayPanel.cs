using Zeka.Engine.Input;

namespace Zeka.Player.Diagnostics;

/// <summary>A panel on the <see cref="DebugOverlayLayer"/>: it builds its objects under the layer's root.</summary>
public interface IDebugOverlayPanel
{
    /// <summary>Brings the panel's objects up to date; called just before the layer draws.</summary>
    void Refresh();

    /// <summary>True takes the event from the game (the panel's own keys, or all input while it holds the focus).</summary>
    bool Takes(in InputEvent inputEvent);
}
