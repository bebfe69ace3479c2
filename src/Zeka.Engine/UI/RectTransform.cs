using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI;

/// <summary>
/// A transform laid out in its parent's rectangle. It stores anchors, pivot, anchored position and
/// size delta; offsets, the own rectangle and the local position are derived from them and the
/// parent's rectangle on every read, so a parent's size change moves the children as their anchors say.
/// All in the parent's rectangle space, y up.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    private Vector2 m_Pivot = new(0.5f, 0.5f);
    private Vector2 m_AnchoredPosition;
    private Vector2 m_SizeDelta = new(100f, 100f);
    private float m_PositionZ;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => m_AnchorMin;
        set => m_AnchorMin = value;
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => m_AnchorMax;
        set => m_AnchorMax = value;
    }

    /// <summary>The point the rectangle turns and scales around, as a fraction of the own rectangle.</summary>
    public Vector2 Pivot
    {
        get => m_Pivot;
        set => m_Pivot = value;
    }

    /// <summary>The pivot's position relative to the anchor reference point (between the anchors, weighted by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get => m_AnchoredPosition;
        set => m_AnchoredPosition = value;
    }

    /// <summary>The own size minus the span of the anchors: <c>OffsetMax - OffsetMin</c>.</summary>
    public Vector2 SizeDelta
    {
        get => m_SizeDelta;
        set => m_SizeDelta = value;
    }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => m_AnchoredPosition - (m_SizeDelta * m_Pivot);
        set
        {
            Vector2 change = value - OffsetMin;
            m_SizeDelta -= change;
            m_AnchoredPosition += change * (Vector2.One - m_Pivot);
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => m_AnchoredPosition + (m_SizeDelta * (Vector2.One - m_Pivot));
        set
        {
            Vector2 change = value - OffsetMax;
            m_SizeDelta += change;
            m_AnchoredPosition += change * m_Pivot;
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(m_AnchoredPosition, m_PositionZ);
        set
        {
            m_AnchoredPosition = new Vector2(value.X, value.Y);
            m_PositionZ = value.Z;
        }
    }

    /// <summary>The own rectangle relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = ComputeSize(ParentRect.Size);
            return new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot's position relative to the parent's pivot, kept in step with the anchor description.</summary>
    public override Vector3 LocalPosition
    {
        get => new(AnchorReferencePoint(ParentRect) + m_AnchoredPosition, m_PositionZ);
        set
        {
            m_AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReferencePoint(ParentRect);
            m_PositionZ = value.Z;
        }
    }

    /// <summary>The anchor reference point in the parent's pivot space: where the pivot sits at anchored position zero.</summary>
    internal Vector2 AnchorReference => AnchorReferencePoint(ParentRect);

    /// <summary>The parent's rectangle, or an empty one at the origin when the parent is not laid out.</summary>
    private Rect ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    /// <summary>Sets the size along one axis, keeping the anchors and the pivot's position.</summary>
    public void SetSizeWithCurrentAnchors(RectTransformAxis axis, float size)
    {
        Vector2 parentSize = ParentRect.Size;
        int i = (int)axis;
        if (i is < 0 or > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "The axis is horizontal or vertical.");
        }

        Vector2 sizeDelta = m_SizeDelta;
        if (i == 0)
        {
            sizeDelta.X = size - (parentSize.X * (m_AnchorMax.X - m_AnchorMin.X));
        }
        else
        {
            sizeDelta.Y = size - (parentSize.Y * (m_AnchorMax.Y - m_AnchorMin.Y));
        }

        m_SizeDelta = sizeDelta;
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        CheckCornerCount(corners.Length);
        Rect r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        Matrix4x4 toWorld = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], toWorld);
        }
    }

    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        GetWorldCorners(corners.AsSpan());
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        GetLocalCorners(corners.AsSpan());
    }

    private Vector2 ComputeSize(Vector2 parentSize) => (parentSize * (m_AnchorMax - m_AnchorMin)) + m_SizeDelta;

    private Vector2 AnchorReferencePoint(Rect parentRect)
    {
        Vector2 anchor = m_AnchorMin + ((m_AnchorMax - m_AnchorMin) * m_Pivot);
        return parentRect.Min + (parentRect.Size * anchor);
    }

    private static void CheckCornerCount(int length)
    {
        if (length < 4)
        {
            throw new ArgumentException("Four corners are needed.", "corners");
        }
    }
}
