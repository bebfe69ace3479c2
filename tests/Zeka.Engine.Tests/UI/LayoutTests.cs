/*
 * Checks how layout groups and content fitters size and place rectangles. The tests build a small
 * tree in a UiScene, then run layout either through a frame step or through an immediate rebuild
 * of one root, and read the resulting offsets and sizes. Offsets have y up, so places below a
 * parent's top come out negative.
 */
using System.Numerics;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

public sealed class LayoutTests
{
    private readonly UiScene m_Scene = new(1000, 1000);

    [Fact]
    public void AFitterGrowsALabelsRectWithItsText()
    {
        RectTransform rect = m_Scene.Box("label", 100, 100, 10, 10);
        Text text = m_Scene.Add<Text>(rect);
        text.FontSize = 20;
        // With wrapping off, the preferred width depends on the text alone and not on the 10-wide
        // box it starts in.
        text.WrapWords = false;
        text.Content = "abc";
        ContentSizeFitter fitter = m_Scene.Add<ContentSizeFitter>(rect);
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        m_Scene.Step();
        Assert.Equal(new Vector2(30, 20), rect.Rect.Size); // 0.5 × font size per character

        text.Content = "abc\nabcdef";
        m_Scene.Step();

        // The longest line has 6 characters, 6 × 0.5 × 20 = 60 wide, and two lines of 20 give 40
        // high.
        Assert.Equal(new Vector2(60, 40), rect.Rect.Size);
        Assert.Equal(new Vector2(100, 100), rect.OffsetMin); // grown around its lower-left pivot
    }

    [Fact]
    public void ARebuildPlacesChildrenAtOnceAndAFitterSizesTheGroupToThem()
    {
        RectTransform content = m_Scene.Box("content", 0, 500, 300, 10);
        content.Pivot = new Vector2(0, 1);
        VerticalLayoutGroup group = m_Scene.Add<VerticalLayoutGroup>(content);
        group.Padding = new RectOffset(5, 5, 10, 20);
        group.Spacing = 4;
        // Stretches the 100-wide rows to the padded width, 300 - 5 - 5 = 290.
        group.ChildForceExpandWidth = true;
        m_Scene.Add<ContentSizeFitter>(content).VerticalFit = FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        foreach (float height in new[] { 30f, 50f, 40f })
        {
            RectTransform row = m_Scene.Child($"row{rows.Count}", content);
            row.SizeDelta = new Vector2(100, height);
            rows.Add(row);
        }

        // No frame step follows, so the places and the fitted height must be there when this call
        // returns.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);

        // Tops 10, 44, 98 below the content's top; every row as wide as the padded group.
        Assert.Equal(new[] { -10f, -44f, -98f }, rows.Select(r => r.OffsetMax.Y));
        Assert.All(rows, r => Assert.Equal(290f, r.Rect.Width));
        Assert.Equal(5f, rows[0].OffsetMin.X);
        Assert.Equal(10 + 30 + 4 + 50 + 4 + 40 + 20, content.Rect.Height);
    }

    [Fact]
    public void InactiveChildrenTakeNoPlace()
    {
        RectTransform content = m_Scene.Box("content", 0, 0, 500, 200);
        HorizontalLayoutGroup group = m_Scene.Add<HorizontalLayoutGroup>(content);
        group.ChildAlignment = TextAnchor.MiddleCenter;
        RectTransform a = m_Scene.Child("a", content);
        RectTransform hidden = m_Scene.Child("hidden", content);
        RectTransform b = m_Scene.Child("b", content);
        // If it still counted, three children would take 300 and the first would start at 100
        // instead of 150.
        hidden.SceneObject.SetActive(false);

        LayoutRebuilder.ForceRebuildLayoutImmediate(content);

        // Two 100 × 100 children centred in 500 × 200: from 150 to 350, 50 below the top.
        Assert.Equal(150f, a.OffsetMin.X);
        Assert.Equal(250f, b.OffsetMin.X);
        Assert.Equal(-50f, a.OffsetMax.Y);
    }
}
