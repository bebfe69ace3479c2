using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>
/// What the engine draws with. Coordinates are screen pixels with the origin at the top left, y down.
/// The desktop player implements it with a window; tests implement it headless.
/// </summary>
public interface IRenderBackend
{
    void BeginFrame(Color clearColor);

    /// <summary>
    /// Draws a textured, coloured quad. Corners are bottom-left, top-left, top-right, bottom-right of the
    /// quad as seen on screen; <paramref name="uv"/> is the texture area in 0..1 with v up; a null texture is plain white.
    /// </summary>
    void DrawQuad(ReadOnlySpan<Vector2> corners, Texture2D? texture, Rect uv, Color color);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="topLeft"/>.</summary>
    void DrawText(string text, Vector2 topLeft, float fontSize, Color color);

    /// <summary>
    /// Limits every later draw to a screen rectangle (top-left corner and size, y down), or lifts the
    /// limit with null. Each frame begins without one.
    /// </summary>
    void SetClip(Rect? clip);

    /// <summary>Width and height of one line of text at this size.</summary>
    Vector2 MeasureText(string text, float fontSize);

    void EndFrame();

    /// <summary>
    /// Later draws use this material's shader and property values (read at each draw), or the UI default
    /// with null. Each frame begins with null.
    /// </summary>
    void SetMaterial(Material? material)
    {
    }

    /// <summary>
    /// Draws triangles: screen positions (pixels, y down) with their texture coordinates (0..1, v up) and
    /// colours, three indices per triangle; a null texture is plain white.
    /// </summary>
    void DrawMesh(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, ReadOnlySpan<int> triangles, Texture2D? texture)
    {
    }

    /// <summary>Fills a render texture with a colour and clears its depth.</summary>
    void ClearRenderTexture(RenderTexture target, Color color)
    {
    }

    /// <summary>Draws one quad into a render texture.</summary>
    void DrawQuadToTexture(in TargetQuad quad)
    {
    }

    /// <summary>
    /// A readable copy of what has been drawn into <paramref name="target"/> (RGBA, top row first).
    /// A backend that draws into the texture's own pixels, as a headless one does, copies those.
    /// </summary>
    Texture2D ReadRenderTexture(RenderTexture target) => new(target.Width, target.Height, (byte[])target.Pixels.Clone()) { Name = target.Name };
}
