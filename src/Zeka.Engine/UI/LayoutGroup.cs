using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI;

/// <summary>
/// Places its active children one after another along one axis, inside <see cref="Padding"/> and
/// <see cref="Spacing"/> apart, and aligns the row of them by <see cref="ChildAlignment"/>. With
/// <see cref="ChildControlWidth"/> (height) it also sizes them to their preferred size, otherwise they
/// keep their own; with <see cref="ChildForceExpandWidth"/> (height) across the axis they fill the
/// group. Children are anchored to the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : LayoutController
{
    private readonly List<RectTransform> m_Children = new();
    private RectOffset m_Padding = new();

    public RectOffset Padding
    {
        get => m_Padding;
        set => m_Padding = value ?? new RectOffset();
    }

    public float Spacing { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>0 when the children follow each other left to right, 1 when top to bottom.</summary>
    protected abstract int MainAxis { get; }

    /// <summary>The size the children and the padding need along an axis.</summary>
    internal float GetPreferredSize(int axis)
    {
        CollectChildren();
        float total = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float sum = 0f;
        float max = 0f;
        foreach (RectTransform child in m_Children)
        {
            float size = ChildSize(child, axis);
            sum += size;
            max = Math.Max(max, size);
        }

        if (axis == MainAxis)
        {
            return total + sum + (Spacing * Math.Max(m_Children.Count - 1, 0));
        }

        return total + max;
    }

    internal override void Apply(int axis)
    {
        if (RectTransform is not { } rect)
        {
            return;
        }

        CollectChildren();
        Rendering.Rect own = rect.Rect;
        float inner = axis == 0 ? own.Width - Padding.Horizontal : own.Height - Padding.Vertical;
        float start = axis == 0 ? Padding.Left : Padding.Top;

        // Alignment: 0 start, 0.5 middle, 1 end (left/right, or top/bottom counted from the top).
        float align = axis == 0 ? ((int)ChildAlignment % 3) / 2f : ((int)ChildAlignment / 3) / 2f;
        bool controls = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        if (axis == MainAxis)
        {
            float used = GetPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            float position = start + ((inner - used) * align);
            foreach (RectTransform child in m_Children)
            {
                float size = ChildSize(child, axis);
                Place(child, axis, position, size);
                position += size + Spacing;
            }

            return;
        }

        foreach (RectTransform child in m_Children)
        {
            float size = expand ? inner : ChildSize(child, axis);
            if (!controls && !expand)
            {
                size = CurrentSize(child, axis);
            }

            Place(child, axis, start + ((inner - size) * align), size);
        }
    }

    private float ChildSize(RectTransform child, int axis)
    {
        bool controls = axis == 0 ? ChildControlWidth : ChildControlHeight;
        return controls ? LayoutUtility.GetPreferredSize(child, axis) : CurrentSize(child, axis);
    }

    private static float CurrentSize(RectTransform child, int axis) => axis == 0 ? child.Rect.Width : child.Rect.Height;

    /// <summary>Puts a child at an inset from the group's left (x) or top (y) edge with a size, anchored to the top-left corner.</summary>
    private static void Place(RectTransform child, int axis, float inset, float size)
    {
        Vector2 anchorMin = child.AnchorMin;
        Vector2 anchorMax = child.AnchorMax;
        Vector2 position = child.AnchoredPosition;
        Vector2 sizeDelta = child.SizeDelta;
        Vector2 pivot = child.Pivot;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = 0f;
            sizeDelta.X = size;
            position.X = inset + (pivot.X * size);
        }
        else
        {
            anchorMin.Y = anchorMax.Y = 1f;
            sizeDelta.Y = size;
            position.Y = -inset - ((1f - pivot.Y) * size);
        }

        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = position;
    }

    private void CollectChildren()
    {
        m_Children.Clear();
        // By index: a foreach over the read-only list would allocate its enumerator.
        IReadOnlyList<Transform> children = Transform.Children;
        for (int ti = 0; ti < children.Count; ti++)
        {
            Transform child = children[ti];
            if (child is RectTransform rect && child.SceneObject.ActiveSelf)
            {
                m_Children.Add(rect);
            }
        }
    }
}
