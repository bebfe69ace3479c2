using Zeka.Engine.Rendering;

namespace Zeka.Engine.UI;

/// <summary>The tint of each selectable state, and how fast the tint fades between them.</summary>
[Serializable]
public sealed class ColorBlock
{
    public const float DefaultFadeDuration = 0.1f;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Multiplies every state colour (all four channels).</summary>
    public float ColorMultiplier { get; set; } = 1f;

    /// <summary>Seconds of unscaled time a tint change takes.</summary>
    public float FadeDuration { get; set; } = DefaultFadeDuration;

    public Color ColorFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}
