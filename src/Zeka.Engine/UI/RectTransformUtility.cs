using System.Numerics;

namespace Zeka.Engine.UI;

/// <summary>
/// Screen-point helpers for rect transforms on screen-space canvases, where world units are
/// screen pixels (origin bottom left, y up) and the view looks down the z axis.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Projects a screen point onto the rectangle's plane and returns it in the rectangle's local
    /// space (relative to its pivot). False when the plane is seen edge-on or the transform is degenerate.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, out Vector3 world))
        {
            return false;
        }

        if (!Matrix4x4.Invert(rect.LocalToWorldMatrix, out Matrix4x4 toLocal))
        {
            return false;
        }

        Vector3 local = Vector3.Transform(world, toLocal);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Where the view ray through the screen point meets the rectangle's plane, in world space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        worldPoint = new Vector3(screenPoint, 0f);
        Vector3 normal = Vector3.Transform(Vector3.UnitZ, rect.Rotation);
        Vector3 planePoint = rect.Position;
        float facing = normal.Z;
        if (MathF.Abs(facing) < 1e-6f || float.IsNaN(facing))
        {
            return false;
        }

        // Ray (x, y, z) = (screen.x, screen.y, t): solve dot(p - planePoint, normal) = 0 for t.
        float t = planePoint.Z - (((screenPoint.X - planePoint.X) * normal.X) + ((screenPoint.Y - planePoint.Y) * normal.Y)) / facing;
        worldPoint = new Vector3(screenPoint, t);
        return true;
    }

    /// <summary>True when the screen point falls inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out Vector2 local) && rect.Rect.Contains(local);
}
