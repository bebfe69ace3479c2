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

        // The point lies on the rectangle's plane, so its local x and y come from the plane's two axes
        // alone: a z scale of 0 (a 2D scale tween leaves one) must not make the rectangle unhittable,
        // as inverting the whole matrix would. Axes that do not span a plane (an x or y scale of 0) fail.
        Matrix4x4 m = rect.LocalToWorldMatrix;
        var axisX = new Vector3(m.M11, m.M12, m.M13);
        var axisY = new Vector3(m.M21, m.M22, m.M23);
        Vector3 d = world - m.Translation;
        float xx = Vector3.Dot(axisX, axisX);
        float xy = Vector3.Dot(axisX, axisY);
        float yy = Vector3.Dot(axisY, axisY);
        float det = (xx * yy) - (xy * xy);
        if (!(MathF.Abs(det) > 1e-12f * MathF.Max(1f, xx * yy)) || !float.IsFinite(det))
        {
            return false;
        }

        float dx = Vector3.Dot(axisX, d);
        float dy = Vector3.Dot(axisY, d);
        localPoint = new Vector2(((yy * dx) - (xy * dy)) / det, ((xx * dy) - (xy * dx)) / det);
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
