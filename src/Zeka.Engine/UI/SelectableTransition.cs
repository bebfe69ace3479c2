namespace Zeka.Engine.UI;

/// <summary>How a selectable shows its state; the values are stored in scene data.</summary>
public enum SelectableTransition
{
    None = 0,

    /// <summary>Fades the target graphic's tint to the state's colour.</summary>
    ColorTint = 1,

    /// <summary>Shows the state's sprite on the target image.</summary>
    SpriteSwap = 2,

    /// <summary>Leaves the visuals to an animation of the component's own (a press scale, for example).</summary>
    Animation = 3,
}
