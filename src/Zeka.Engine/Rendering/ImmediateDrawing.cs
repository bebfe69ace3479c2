using System.Numerics;
using Zeka.Engine.Platform;

namespace Zeka.Engine.Rendering;

/// <summary>
/// Drawing into render textures from code, at any time in the frame: choose a target, load the 0..1
/// projection, pick a material pass, then give quads vertex by vertex. The calls are recorded as
/// commands and carried out by the backend at the start of the next render, in order, so that what
/// is drawn before the frame shows in it. Past <see cref="MaxPendingCommands"/> unrendered commands
/// the newest are dropped with one log line, so a world without a backend does not grow.
/// </summary>
public sealed class ImmediateDrawing
{
    public const int MaxPendingCommands = 200_000;

    /// <summary>Read-backs waiting for a render; more are refused at once, so a script calling every frame cannot pile them up.</summary>
    public const int MaxPendingReadbacks = 8;

    // Values, reused from frame to frame: a stroke of stamps allocates nothing.
    private readonly List<(TargetQuad Quad, bool IsClear, Color ClearColor)> m_Pending = new();
    private readonly List<(RenderTexture Target, Action<Texture2D?> Done)> m_Readbacks = new();
    private readonly Vector2[] m_Positions = new Vector2[4];
    private readonly Vector2[] m_Uvs = new Vector2[4];
    private int m_VertexCount;
    private int m_MatrixDepth;
    private bool m_InQuads;
    private bool m_Ortho;
    private bool m_DropReported;
    private Vector2 m_TexCoord;
    private Color m_VertexColor = Color.White;
    private Shader m_Shader = ShaderLibrary.FindOrDefault(null);
    private Texture2D? m_Texture;
    private Color m_Tint = Color.White;

    /// <summary>The render texture drawn into; null draws nothing.</summary>
    public RenderTexture? Target { get; private set; }

    public int PendingCount => m_Pending.Count;

    public void SetRenderTarget(RenderTexture? target) => Target = target;

    /// <summary>Saves the projection; <see cref="PopMatrix"/> brings it back.</summary>
    public void PushMatrix() => m_MatrixDepth++;

    public void PopMatrix()
    {
        if (m_MatrixDepth > 0)
        {
            m_MatrixDepth--;
        }

        if (m_MatrixDepth == 0)
        {
            m_Ortho = false;
        }
    }

    /// <summary>Vertices from now on are in 0..1 across the target; otherwise they are in its pixels.</summary>
    public void LoadOrtho() => m_Ortho = true;

    /// <summary>Fills the target with a colour (depth too).</summary>
    public void Clear(Color color)
    {
        if (Target is { } target)
        {
            Record((default(TargetQuad) with { Target = target }, true, color));
        }
    }

    /// <summary>Draws with this material's shader, "_MainTex" and "_Color" as they are now.</summary>
    public void SetPass(Material material, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(material);
        m_Shader = material.Shader;
        m_Texture = material.MainTexture;
        m_Tint = material.HasProperty(Material.ColorProperty) ? material.Color : Color.White;
    }

    /// <summary>Starts a batch of quads: every four vertices make one.</summary>
    public void BeginQuads()
    {
        m_InQuads = true;
        m_VertexCount = 0;
    }

    public void TexCoord(float u, float v) => m_TexCoord = new Vector2(u, v);

    public void VertexColor(Color color) => m_VertexColor = color;

    /// <summary>A corner of the current quad, given counter-clockwise from any corner.</summary>
    public void Vertex(float x, float y, float z = 0f)
    {
        if (!m_InQuads)
        {
            return;
        }

        RenderTexture? target = Target;
        Vector2 p = new(x, y);
        if (!m_Ortho && target is not null)
        {
            p = new Vector2(x / target.Width, y / target.Height);
        }

        m_Positions[m_VertexCount] = p;
        m_Uvs[m_VertexCount] = m_TexCoord;
        if (++m_VertexCount < 4)
        {
            return;
        }

        m_VertexCount = 0;
        if (target is not null)
        {
            Record((new TargetQuad(target, m_Positions[0], m_Positions[1], m_Positions[2], m_Positions[3], m_Uvs[0], m_Uvs[1], m_Uvs[2], m_Uvs[3], m_VertexColor, m_Shader, m_Texture, m_Tint), false, default));
        }
    }

    public void End()
    {
        m_InQuads = false;
        m_VertexCount = 0;
    }

    /// <summary>
    /// Reads <paramref name="target"/> back at the next render, after everything drawn into it
    /// before then: <paramref name="done"/> gets a readable copy, or null when nothing renders,
    /// the read failed, or <see cref="MaxPendingReadbacks"/> already wait. It is called during the
    /// render (or at once when refused), so it should only keep the copy.
    /// </summary>
    public void ReadPixels(RenderTexture target, Action<Texture2D?> done)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(done);
        if (m_Readbacks.Count >= MaxPendingReadbacks)
        {
            EngineLog.Error($"More than {MaxPendingReadbacks} read-backs of render textures wait for a render; '{target.Name}' is not read.");
            done(null);
            return;
        }

        m_Readbacks.Add((target, done));
    }

    /// <summary>Carries out the recorded commands with <paramref name="backend"/> and forgets them, then the read-backs.</summary>
    public void Flush(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        try
        {
            DrawPending(backend);
        }
        finally
        {
            CompleteReadbacks(backend);
        }
    }

    /// <summary>Forgets the recorded commands (nothing will draw them); waiting read-backs get null.</summary>
    public void Discard()
    {
        m_Pending.Clear();
        CompleteReadbacks(null);
    }

    private void CompleteReadbacks(IRenderBackend? backend)
    {
        if (m_Readbacks.Count == 0)
        {
            return;
        }

        // Taken first: a callback may ask for another read-back, which waits for the next render.
        (RenderTexture Target, Action<Texture2D?> Done)[] readbacks = [.. m_Readbacks];
        m_Readbacks.Clear();
        foreach ((RenderTexture target, Action<Texture2D?> done) in readbacks)
        {
            Texture2D? copy = null;
            try
            {
                copy = backend?.ReadRenderTexture(target);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"Reading render texture '{target.Name}' back failed");
            }

            done(copy);
        }
    }

    private void DrawPending(IRenderBackend backend)
    {
        try
        {
            for (int i = 0; i < m_Pending.Count; i++)
            {
                (TargetQuad quad, bool isClear, Color clearColor) = m_Pending[i];
                if (isClear)
                {
                    backend.ClearRenderTexture(quad.Target, clearColor);
                }
                else
                {
                    backend.DrawQuadToTexture(in quad);
                }
            }
        }
        finally
        {
            m_Pending.Clear();
            m_DropReported = false;
        }
    }


    private void Record((TargetQuad Quad, bool IsClear, Color ClearColor) command)
    {
        if (m_Pending.Count >= MaxPendingCommands)
        {
            if (!m_DropReported)
            {
                m_DropReported = true;
                EngineLog.Error($"More than {MaxPendingCommands} drawings into render textures wait for a render; later ones are dropped.");
            }

            return;
        }

        m_Pending.Add(command);
    }
}
