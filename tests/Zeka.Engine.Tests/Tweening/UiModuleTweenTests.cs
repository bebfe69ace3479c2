/*
 * Checks tweens on scroll views and on layout pivots and anchors inside a full UiScene. Each test
 * starts half-second linear tweens and steps the scene 15 times to reach the midpoint, which puts
 * a UiScene step at about 1/60 s. That length is not exact in binary, so results are compared with
 * a tolerance.
 */
using System.Numerics;
using Zeka.Engine.Tests.UI;
using Zeka.Engine.Tweening;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.Tweening;

public sealed class UiModuleTweenTests
{
    [Fact]
    public void AScrollViewsNormalizedPositionTweensTheContentAndFiresItsEventEachFrame()
    {
        var scene = new UiScene(1000, 1000);
        RectTransform view = scene.Box("view", 100, 100, 400, 300);
        scene.Add<Image>(view);
        RectTransform content = scene.Child("content", view);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(400, 3300);
        ScrollRect scroll = scene.Add<ScrollRect>(view);
        scroll.Content = content;
        // Only vertical scrolling is left, with a range of content height minus view height: 3300
        // - 300 = 3000 units.
        scroll.Horizontal = false;
        // Lets the scene run a frame before the listener is added, so changes made by the initial
        // layout are not counted.
        scene.Step();
        var changes = new List<float>();
        scroll.OnValueChanged.AddListener(p => changes.Add(p.Y));

        // Top (1) to the bottom (0): 3000 units of scrolling.
        scroll.TweenVerticalNormalizedPosition(0f, 0.5f).SetEase(Ease.Linear);
        for (int i = 0; i < 15; i++)
        {
            scene.Step();
        }

        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
        // Half of the 3000 units. The content hangs from the top, so scrolling down raises its Y.
        Assert.Equal(1500f, content.AnchoredPosition.Y, 1);
        Assert.Equal(15, changes.Count);
        for (int i = 0; i < 15; i++)
        {
            scene.Step();
        }

        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void PivotAndAnchorTweensMoveTheLayoutValues()
    {
        var scene = new UiScene(1000, 1000);
        RectTransform box = scene.Box("box", 0, 0, 100, 100);
        // The starting values are read from the box, so the expected midpoints hold whatever
        // defaults Box gives it.
        Vector2 pivot = box.Pivot;
        Vector2 min = box.AnchorMin;
        Vector2 max = box.AnchorMax;
        box.TweenPivot(new Vector2(1f, 1f), 0.5f).SetEase(Ease.Linear);
        box.TweenAnchorMin(new Vector2(0.2f, 0.4f), 0.5f).SetEase(Ease.Linear);
        box.TweenAnchorMax(Vector2.One, 0.5f).SetEase(Ease.Linear);
        for (int i = 0; i < 15; i++)
        {
            scene.Step();
        }

        Assert.True(Vector2.Distance(Vector2.Lerp(pivot, Vector2.One, 0.5f), box.Pivot) < 1e-4f);
        Assert.True(Vector2.Distance(Vector2.Lerp(min, new Vector2(0.2f, 0.4f), 0.5f), box.AnchorMin) < 1e-4f);
        Assert.True(Vector2.Distance(Vector2.Lerp(max, Vector2.One, 0.5f), box.AnchorMax) < 1e-4f);
    }
}
