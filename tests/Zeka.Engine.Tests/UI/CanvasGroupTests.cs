/*
 * Checks how the alpha of nested canvas groups combines and that drawing uses the same result. The
 * test builds an image inside an inner box inside an outer box, puts a group on both boxes, steps
 * the scene, then compares the calculated alpha with the colour of the drawn quad.
 */
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

public sealed class CanvasGroupTests
{
    /// <summary>
    /// In row order: both groups multiply (0.5 * 0.5 = 0.25), the inner one cuts off its parents, a
    /// disabled outer group counts for nothing, and a zero anywhere gives zero.
    /// </summary>
    public static TheoryData<float, float, bool, bool, float> AlphaCases => new()
    {
        // outer alpha, inner alpha, inner ignores parents, outer group enabled, effective alpha of the image
        { 0.5f, 0.5f, false, true, 0.25f },
        { 0.5f, 0.8f, true, true, 0.8f },
        { 0.5f, 1f, false, false, 1f },
        { 0f, 1f, false, true, 0f },
    };

    [Theory]
    [MemberData(nameof(AlphaCases))]
    public void EffectiveAlphaMultipliesDownTheTreeAndIsWhatIsDrawn(float outerAlpha, float innerAlpha, bool ignore, bool outerEnabled, float expected)
    {
        var scene = new UiScene(100, 100);
        RectTransform outer = scene.Box("outer", 0, 0, 100, 100);
        RectTransform inner = scene.Box("inner", 0, 0, 100, 100, outer);
        Image image = scene.Add<Image>(scene.Box("image", 0, 0, 10, 10, inner));
        CanvasGroup outerGroup = scene.Add<CanvasGroup>(outer);
        outerGroup.Alpha = outerAlpha;
        outerGroup.Enabled = outerEnabled;
        CanvasGroup innerGroup = scene.Add<CanvasGroup>(inner);
        innerGroup.Alpha = innerAlpha;
        innerGroup.IgnoreParentGroups = ignore;

        scene.Step();

        Assert.Equal(expected, CanvasGroup.GetEffectiveAlpha(image.SceneObject), 4);
        if (expected > 0f)
        {
            // Single also requires that the image is the only thing drawn; the boxes and groups
            // add no quads of their own.
            Assert.Equal(expected, scene.Backend.Quads.Single().Color.A, 4);
        }
        else
        {
            // A fully transparent image is skipped, not drawn with alpha 0.
            Assert.Empty(scene.Backend.Quads);
        }
    }
}
