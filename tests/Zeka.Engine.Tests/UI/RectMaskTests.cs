/*
 * Checks that a RectMask limits both drawing and pointer hits to its rectangle. Masked and Item
 * build the tree, with positions counted from the parent's lower-left corner, and ClipOf steps a
 * frame and reads the clip that the backend recorded for one item. Input positions have y up,
 * while recorded clips have y down on a 1000-high screen.
 */
using Zeka.Engine.Rendering;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

public sealed class RectMaskTests
{
    private readonly UiScene m_Scene = new(1000, 1000);
    private readonly List<string> m_Log = new();

    private RectTransform Masked(string name, float x, float y, float w, float h, RectTransform? parent = null)
    {
        RectTransform rect = m_Scene.Box(name, x, y, w, h, parent);
        m_Scene.Add<RectMask>(rect);
        return rect;
    }

    private RectTransform Item(string name, float x, float y, float w, float h, RectTransform parent)
    {
        RectTransform rect = m_Scene.Box(name, x, y, w, h, parent);
        m_Scene.Add<Image>(rect);
        m_Scene.Add<EventRecorder>(rect).Log = m_Log;
        return rect;
    }

    /// <summary>
    /// Returns the clip the item was drawn with, or null if it was drawn unclipped. The item must
    /// have an Image and be drawn as exactly one quad, or Single throws.
    /// </summary>
    private Rect? ClipOf(RectTransform rect)
    {
        // A new texture for each call tells this item's quad apart from the others in the frame.
        Texture2D texture = new(1, 1);
        rect.SceneObject.GetComponent<Image>()!.Sprite = new Sprite(texture, new Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f));
        m_Scene.Step();
        return m_Scene.Backend.Quads.Single(q => q.Texture == texture).Clip;
    }

    [Fact]
    public void DrawingIsClippedToTheMaskAndNestedMasksIntersect()
    {
        // Screen y down: a mask from y 100 to 400 (y up) spans 600 to 900.
        RectTransform outer = Masked("outer", 100, 100, 400, 300);
        RectTransform inner = Masked("inner", 200, -50, 400, 200, outer);
        RectTransform a = Item("a", 0, 0, 50, 50, outer);
        RectTransform b = Item("b", 0, 0, 50, 50, inner);
        RectTransform free = Item("free", 600, 600, 50, 50, m_Scene.Root);

        Assert.Equal(new Rect(100, 600, 400, 300), ClipOf(a));
        // Inner covers x 300 to 700 and y 50 to 250, and outer x 100 to 500 and y 100 to 400. They
        // share x 300 to 500 and y 100 to 250, which is 750 to 900 on screen.
        Assert.Equal(new Rect(300, 750, 200, 150), ClipOf(b));
        Assert.Null(ClipOf(free));
    }

    [Fact]
    public void AGraphicMaskedAwayEntirelyIsNotDrawn()
    {
        RectTransform outer = Masked("outer", 100, 100, 100, 100);
        // Inner starts at x 600, while outer ends at 200.
        RectTransform inner = Masked("inner", 500, 0, 100, 100, outer); // no overlap with outer
        Item("hidden", 0, 0, 50, 50, inner);
        m_Scene.Step();

        Assert.Empty(m_Scene.Backend.Quads);
        Assert.Null(m_Scene.Backend.CurrentClip); // lifted at the end of the pass
    }

    [Fact]
    public void AMaskedItemGetsNoClickOutsideTheMask()
    {
        Item("behind", 0, 0, 1000, 1000, m_Scene.Root);
        RectTransform mask = Masked("mask", 100, 100, 200, 200);
        Item("row", 0, 150, 200, 100, mask); // pokes 50 above the mask's top

        m_Scene.Click(150, 330); // over the row, outside the mask
        m_Scene.Click(150, 280); // over the row, inside the mask

        // The row covers y 250 to 350 and the mask ends at 300, so the click at 330 falls through
        // to behind. The pointer then leaves behind before it enters the row.
        Assert.Equal(
            new[] { "behind:enter", "behind:down", "behind:up", "behind:click", "behind:exit", "row:enter", "row:down", "row:up", "row:click" },
            m_Log);
    }
}
