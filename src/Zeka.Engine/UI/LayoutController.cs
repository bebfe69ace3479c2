using Zeka.Engine.Scene;

namespace Zeka.Engine.UI;

/// <summary>
/// A component that sizes or places rects (a layout group, a content-size fitter). Each frame, in its
/// after-update step, the top-most controller of a chain lays out its whole subtree once, unless
/// <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/> already did in that frame.
/// </summary>
public abstract class LayoutController : Behaviour
{
    internal int LaidOutFrame { get; set; } = -1;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Sizes or places along one axis (0 horizontal, 1 vertical); called parents first.</summary>
    internal abstract void Apply(int axis);

    protected internal override void LateUpdate()
    {
        if (LaidOutFrame == World.Time.FrameCount || RectTransform is null)
        {
            return;
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(LayoutRebuilder.LayoutRootOf(RectTransform));
    }
}
