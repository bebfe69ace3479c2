namespace Zeka.Engine.UI;

/// <summary>
/// Sizes its own rect to the preferred size of its content on the axes it fits: the text of a label,
/// the children of a layout group on the same object, or a sprite's pixels. The rect grows around
/// its pivot.
/// </summary>
public sealed class ContentSizeFitter : LayoutController
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    internal override void Apply(int axis)
    {
        FitMode mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained || RectTransform is not { } rect)
        {
            return;
        }

        float size = LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors((RectTransformAxis)axis, size);
    }
}
