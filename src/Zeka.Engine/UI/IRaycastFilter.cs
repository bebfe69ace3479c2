using System.Numerics;

namespace Zeka.Engine.UI;

/// <summary>
/// Asked by the event system for every raycast that hits a graphic on the same object; false lets the
/// pointer fall through to what lies behind.
/// </summary>
public interface IRaycastFilter
{
    /// <summary>The screen point is in pixels, origin bottom left, y up.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
