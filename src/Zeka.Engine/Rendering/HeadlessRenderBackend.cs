using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>
/// A render backend without a window: it records the draw calls of the last frame, for tests and
/// for the player's headless mode, and measures text with <see cref="FixedAdvanceFontMetrics"/>.
/// Drawing into render textures is also done in software into their pixels (axis-aligned quads,
/// nearest texel, alpha blended), so tests can look at a canvas.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend, IFontMetrics
{
    private readonly List<RenderCommand> m_Commands = new();

    /// <summary>The draw calls since the last <see cref="BeginFrame"/>.</summary>
    public IReadOnlyList<RenderCommand> Commands => m_Commands;

    public IEnumerable<QuadCommand> Quads => m_Commands.OfType<QuadCommand>();

    public IEnumerable<TextCommand> Texts => m_Commands.OfType<TextCommand>();

    public int FramesDrawn { get; private set; }

    /// <summary>The clip rectangle in force now.</summary>
    public Rect? CurrentClip { get; private set; }

    public Color ClearColor { get; private set; }

    /// <summary>The material in force now.</summary>
    public Material? CurrentMaterial { get; private set; }

    public IEnumerable<MeshCommand> Meshes => m_Commands.OfType<MeshCommand>();

    public void BeginFrame(Color clearColor)
    {
        m_Commands.Clear();
        ClearColor = clearColor;
        CurrentClip = null;
        CurrentMaterial = null;
    }

    public void DrawQuad(ReadOnlySpan<Vector2> corners, Texture2D? texture, Rect uv, Color color)
    {
        if (corners.Length != 4)
        {
            throw new ArgumentException("A quad has four corners.", nameof(corners));
        }

        m_Commands.Add(new QuadCommand(corners.ToArray(), texture, uv, color) { Clip = CurrentClip, Material = CurrentMaterial });
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) =>
        m_Commands.Add(new TextCommand(text ?? string.Empty, topLeft, fontSize, color) { Clip = CurrentClip, Material = CurrentMaterial });

    public void SetClip(Rect? clip) => CurrentClip = clip;

    public Vector2 MeasureText(string text, float fontSize) => FixedAdvanceFontMetrics.Instance.MeasureText(text, fontSize);

    public void EndFrame() => FramesDrawn++;

    public void SetMaterial(Material? material) => CurrentMaterial = material;

    public void DrawMesh(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, ReadOnlySpan<int> triangles, Texture2D? texture) =>
        m_Commands.Add(new MeshCommand(positions.ToArray(), uvs.ToArray(), colors.ToArray(), triangles.ToArray(), texture) { Clip = CurrentClip, Material = CurrentMaterial });

    public void ClearRenderTexture(RenderTexture target, Color color)
    {
        ArgumentNullException.ThrowIfNull(target);
        m_Commands.Add(new TargetClearCommand(target, color));
        SoftwareRaster.Fill(target, color);
        target.MarkChanged();
    }

    public void DrawQuadToTexture(in TargetQuad quad)
    {
        m_Commands.Add(new TargetQuadCommand(quad));
        if (quad.Shader.Name != ShaderLibrary.UiParticlesHidden)
        {
            SoftwareRaster.DrawQuad(quad);
            quad.Target.MarkChanged();
        }
    }
}
