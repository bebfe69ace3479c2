using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>
/// A render backend without a window: it records the draw calls of the last frame, for tests and
/// for the player's headless mode, and measures text with <see cref="FixedAdvanceFontMetrics"/>.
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

    public void BeginFrame(Color clearColor)
    {
        m_Commands.Clear();
        ClearColor = clearColor;
        CurrentClip = null;
    }

    public void DrawQuad(ReadOnlySpan<Vector2> corners, Texture2D? texture, Rect uv, Color color)
    {
        if (corners.Length != 4)
        {
            throw new ArgumentException("A quad has four corners.", nameof(corners));
        }

        m_Commands.Add(new QuadCommand(corners.ToArray(), texture, uv, color) { Clip = CurrentClip });
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) =>
        m_Commands.Add(new TextCommand(text ?? string.Empty, topLeft, fontSize, color) { Clip = CurrentClip });

    public void SetClip(Rect? clip) => CurrentClip = clip;

    public Vector2 MeasureText(string text, float fontSize) => FixedAdvanceFontMetrics.Instance.MeasureText(text, fontSize);

    public void EndFrame() => FramesDrawn++;
}
