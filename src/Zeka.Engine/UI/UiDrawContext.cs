using System.Numerics;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.UI;

/// <summary>
/// What a graphic draws with: world-space (y up) quads and text, turned into the backend's screen
/// space (y down) and faded by the canvas-group alpha of the graphic being drawn.
/// </summary>
public sealed class UiDrawContext
{
    internal UiDrawContext(IRenderBackend backend, IFontMetrics fontMetrics, float screenHeight)
    {
        Backend = backend;
        FontMetrics = fontMetrics;
        ScreenHeight = screenHeight;
    }

    private Rect? m_Clip;
    private bool m_ClipSet;

    public IRenderBackend Backend { get; }

    public IFontMetrics FontMetrics { get; }

    public float ScreenHeight { get; private set; }

    /// <summary>The effective canvas-group alpha of the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Draws a quad from world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void DrawQuad(ReadOnlySpan<Vector3> worldCorners, Texture2D? texture, Rect uv, Color color)
    {
        if (worldCorners.Length != 4)
        {
            throw new ArgumentException("A quad has four corners.", nameof(worldCorners));
        }

        Color faded = color with { A = color.A * Alpha };
        if (faded.A <= 0f)
        {
            return;
        }

        Span<Vector2> screen = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            screen[i] = ToScreen(worldCorners[i]);
        }

        Backend.DrawQuad(screen, texture, uv, faded);
    }

    /// <summary>
    /// Draws triangles: screen positions (y down), texture coordinates and colours, which this fades by
    /// the canvas-group alpha in place.
    /// </summary>
    public void DrawMesh(ReadOnlySpan<Vector2> screenPositions, ReadOnlySpan<Vector2> uvs, Span<Color> colors, ReadOnlySpan<int> triangles, Texture2D? texture)
    {
        if (triangles.Length < 3)
        {
            return;
        }

        for (int i = 0; i < colors.Length; i++)
        {
            colors[i] = colors[i] with { A = colors[i].A * Alpha };
        }

        Backend.DrawMesh(screenPositions, uvs, colors, triangles, texture);
    }

    /// <summary>Draws a quad covering a rect transform.</summary>
    public void DrawRect(RectTransform rect, Texture2D? texture, Rect uv, Color color)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        DrawQuad(corners, texture, uv, color);
    }

    /// <summary>Draws one line of text whose top-left corner is at a world point, at a size in screen pixels.</summary>
    public void DrawText(string text, Vector3 worldTopLeft, float screenFontSize, Color color)
    {
        Color faded = color with { A = color.A * Alpha };
        if (string.IsNullOrEmpty(text) || faded.A <= 0f || screenFontSize <= 0f)
        {
            return;
        }

        Backend.DrawText(text, ToScreen(worldTopLeft), screenFontSize, faded);
    }

    /// <summary>Starts a pass: the screen's height now, full alpha, the backend's clip as a new frame leaves it (none).</summary>
    internal void BeginPass(float screenHeight)
    {
        ScreenHeight = screenHeight;
        Alpha = 1f;
        m_Clip = null;
        m_ClipSet = false;
    }

    /// <summary>Clips later draws to a world rectangle (y up), or lifts the clip; repeats of the same clip are not passed on.</summary>
    internal void SetClip(Rect? worldClip)
    {
        if (worldClip == m_Clip && m_ClipSet)
        {
            return;
        }

        m_Clip = worldClip;
        m_ClipSet = true;
        Backend.SetClip(worldClip is { } r ? new Rect(r.X, ScreenHeight - r.YMax, r.Width, r.Height) : null);
    }

    /// <summary>World (screen pixels, y up) to the backend's y-down screen space.</summary>
    public Vector2 ToScreen(Vector3 world) => new(world.X, ScreenHeight - world.Y);
}
