using Zeka.Engine.Rendering;

namespace Zeka.Engine.UI;

/// <summary>A graphic in draw order with the canvas-group state that applies to it.</summary>
/// <remarks><see cref="Clip"/> is the intersection of the rect masks above it, in world units (screen pixels, y up), or null.</remarks>
internal readonly record struct UiGraphicEntry(Graphic Graphic, float Alpha, bool BlocksRaycasts, Rect? Clip)
{
    /// <summary>True when a mask hides the point: raycasts there pass the graphic by.</summary>
    public bool ClipsOut(System.Numerics.Vector2 point) => Clip is { } clip && !(clip.Width > 0f && clip.Height > 0f && clip.Contains(point));
}
