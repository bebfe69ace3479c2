using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI;

/// <summary>
/// Clips the drawing and the raycasts of this object's graphics and of everything below it to the
/// screen box around its rect. Masks inside masks clip to the intersection of their boxes. A rotated
/// mask clips to the box around it.
/// </summary>
public sealed class RectMask : Behaviour
{
    /// <summary>The box around this object's rect, in world units (screen pixels, y up); empty without a rect transform.</summary>
    public Rect WorldRect
    {
        get
        {
            if (Transform is not RectTransform rect)
            {
                return default;
            }

            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            Vector2 min = new(corners[0].X, corners[0].Y);
            Vector2 max = min;
            for (int i = 1; i < 4; i++)
            {
                var p = new Vector2(corners[i].X, corners[i].Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

            return Rect.MinMax(min, max);
        }
    }

    /// <summary>The clip that the masks strictly above an object put on it, or null.</summary>
    internal static Rect? ClipAbove(SceneObject obj)
    {
        Rect? clip = null;
        for (SceneObject? o = obj.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask)
            {
                clip = Intersect(clip, mask.WorldRect);
            }
        }

        return clip;
    }

    /// <summary>The overlap of two clips (null is no clip); no overlap gives an empty rect.</summary>
    internal static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r)
        {
            return b;
        }

        Vector2 min = Vector2.Max(r.Min, b.Min);
        Vector2 max = Vector2.Max(Vector2.Min(r.Max, b.Max), min);
        return Rect.MinMax(min, max);
    }
}
