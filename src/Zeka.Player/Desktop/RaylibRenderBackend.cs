using System.Numerics;
using Raylib_cs;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Material = Zeka.Engine.Rendering.Material;
using RenderTexture = Zeka.Engine.Rendering.RenderTexture;
using EngineColor = Zeka.Engine.Rendering.Color;
using EngineTexture = Zeka.Engine.Rendering.Texture2D;

namespace Zeka.Player.Desktop;

/// <summary>
/// Draws the engine's quads, meshes and texts into the raylib window (screen pixels, y down), with the
/// material in force, and draws into render textures through framebuffers.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IFontMetrics, IDisposable
{
    private const int SweepInterval = 300;

    // Vertices a mesh draw makes batch room for at a time: whole triangles, a small part of raylib's batch.
    private const int MeshBatchVertices = 96;

    private readonly RaylibFontSet m_Fonts;
    private readonly RaylibTextureCache m_Textures = new();
    private readonly RaylibRenderTargetCache m_Targets = new();
    private readonly RaylibShaderSet m_Shaders = new();
    private readonly Dictionary<string, Material> m_TargetMaterials = new(StringComparer.Ordinal);
    private Material? m_Material;
    private Material? m_AppliedMaterial;
    private int m_AppliedVersion;
    private Vector2 m_AppliedSize;
    private string? m_CapturePath;
    private int m_FramesSinceSweep;
    private bool m_Disposed;
    private Rect? m_Clip;

    /// <summary>Texts in the font at <paramref name="fontPath"/>, with glyphs it lacks from the one at <paramref name="fallbackFontPath"/> (if any).</summary>
    public RaylibRenderBackend(string fontPath, string? fallbackFontPath)
    {
        m_Fonts = RaylibFontSet.Load(fontPath, fallbackFontPath);
    }

    /// <summary>The shipped Latin font with the shipped CJK font as its fallback.</summary>
    public static RaylibRenderBackend WithShippedFonts() => new(RaylibFontSet.DefaultPath, RaylibFontSet.DefaultFallbackPath);

    /// <summary>Textures uploaded and still held on the GPU.</summary>
    public int UploadedTextureCount => m_Textures.Count;

    /// <summary>Render textures that have a framebuffer now.</summary>
    public int RenderTargetCount => m_Targets.Count;

    internal RaylibFontSet Fonts => m_Fonts;

    /// <summary>The next frame drawn is also written to <paramref name="pngPath"/> before it is shown.</summary>
    public void CaptureNextFrame(string pngPath) => m_CapturePath = pngPath;

    /// <summary>Whether the last capture asked for was written.</summary>
    public bool LastCaptureSucceeded { get; private set; }

    public void BeginFrame(EngineColor clearColor)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(clearColor));
        m_Clip = null;
        m_Material = null;
        m_AppliedMaterial = null;

        // Mirrored UI (negative scale) reverses the winding; nothing drawn here is meant to be culled.
        Rlgl.DisableBackfaceCulling();
    }

    public void DrawQuad(ReadOnlySpan<Vector2> corners, EngineTexture? texture, Rect uv, EngineColor color)
    {
        if (corners.Length < 4)
        {
            return;
        }

        if (!ApplyMaterial())
        {
            return;
        }

        uint id = TextureId(texture ?? m_Material?.MainTexture, out bool rowsUp);
        Raylib_cs.Color c = ToRaylib(color);

        // Engine uv has v up; uploaded images start at their top row (t = 1 - v), framebuffers at their bottom row (t = v).
        float u0 = uv.XMin;
        float u1 = uv.XMax;
        float t0 = rowsUp ? uv.YMin : 1f - uv.YMin;
        float t1 = rowsUp ? uv.YMax : 1f - uv.YMax;

        Rlgl.CheckRenderBatchLimit(4);
        BeginWithTexture(DrawMode.Quads, id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, t1);
        Rlgl.Vertex2f(corners[1].X, corners[1].Y);
        Rlgl.TexCoord2f(u0, t0);
        Rlgl.Vertex2f(corners[0].X, corners[0].Y);
        Rlgl.TexCoord2f(u1, t0);
        Rlgl.Vertex2f(corners[3].X, corners[3].Y);
        Rlgl.TexCoord2f(u1, t1);
        Rlgl.Vertex2f(corners[2].X, corners[2].Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawMesh(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<EngineColor> colors, ReadOnlySpan<int> triangles, EngineTexture? texture)
    {
        if (triangles.Length < 3 || !ApplyMaterial())
        {
            return;
        }

        uint id = TextureId(texture ?? m_Material?.MainTexture, out bool rowsUp);

        BeginWithTexture(DrawMode.Triangles, id);
        // Every rlgl call crosses into native code: the batch room is made for many triangles at once,
        // and the colour (rlgl state, not reset by a flush) is sent only when it changes.
        int count = triangles.Length - (triangles.Length % 3);
        Raylib_cs.Color current = default;
        bool colorSent = false;
        for (int i = 0; i < count; i++)
        {
            if (i % MeshBatchVertices == 0)
            {
                Rlgl.CheckRenderBatchLimit(Math.Min(MeshBatchVertices, count - i));
            }

            int v = triangles[i];
            if ((uint)v >= (uint)positions.Length)
            {
                v = 0;
            }

            Raylib_cs.Color c = (uint)v < (uint)colors.Length ? ToRaylib(colors[v]) : Raylib_cs.Color.White;
            if (!colorSent || c.R != current.R || c.G != current.G || c.B != current.B || c.A != current.A)
            {
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                current = c;
                colorSent = true;
            }

            Vector2 uv = (uint)v < (uint)uvs.Length ? uvs[v] : Vector2.Zero;
            Rlgl.TexCoord2f(uv.X, rowsUp ? uv.Y : 1f - uv.Y);
            Rlgl.Vertex2f(positions[v].X, positions[v].Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void SetMaterial(Material? material) => m_Material = material;

    public void ClearRenderTexture(RenderTexture target, EngineColor color)
    {
        if (m_Targets.Get(target) is not { } framebuffer)
        {
            return;
        }

        Rect? clip = m_Clip;
        SetClip(null);
        Raylib.BeginTextureMode(framebuffer.Target);
        Raylib.ClearBackground(ToRaylib(color));
        Raylib.EndTextureMode();
        SetClip(clip);
    }

    public unsafe EngineTexture ReadRenderTexture(RenderTexture target)
    {
        if (target.BackendHandle is not RaylibRenderTarget { Unloaded: false } framebuffer)
        {
            // Never drawn into: what it holds is its own pixels.
            return new EngineTexture(target.Width, target.Height, (byte[])target.Pixels.Clone()) { Name = target.Name };
        }

        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromTexture(framebuffer.Target.Texture);
        try
        {
            if (image.Data is null)
            {
                throw new InvalidOperationException($"render texture '{target.Name}' could not be read from the GPU");
            }

            // Framebuffers are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new EngineTexture(image.Width, image.Height, pixels) { Name = target.Name };
        }
        finally
        {
            if (image.Data is not null)
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    public void DrawQuadToTexture(in TargetQuad quad)
    {
        if (quad.Shader.Name == ShaderLibrary.UiParticlesHidden || m_Targets.Get(quad.Target) is not { } framebuffer)
        {
            return;
        }

        Rect? clip = m_Clip;
        SetClip(null);
        EndMaterial();
        Raylib.BeginTextureMode(framebuffer.Target);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, 1, 0, 1, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        if (!m_TargetMaterials.TryGetValue(quad.Shader.Name, out Material? material))
        {
            material = new Material(quad.Shader);
            m_TargetMaterials[quad.Shader.Name] = material;
        }

        material.Color = quad.Tint;
        if (m_Shaders.Get(quad.Shader) is { } program)
        {
            Raylib.BeginShaderMode(program);
            m_Shaders.SendValues(program, material, new Vector2(quad.Target.Width, quad.Target.Height));
        }

        uint id = TextureId(quad.Texture, out bool rowsUp);
        Raylib_cs.Color c = ToRaylib(quad.VertexColor);
        // Colour blends over the target; alpha too (a + dst × (1 − a)), as the headless raster does. The
        // default blend would scale the target's alpha by the stamp's, so a soft brush on an opaque
        // canvas would leave it see-through.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        BeginWithTexture(DrawMode.Quads, id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < 4; i++)
        {
            Vector2 uv = quad.Uv(i);
            Vector2 corner = quad.Corner(i);
            Rlgl.TexCoord2f(uv.X, rowsUp ? uv.Y : 1f - uv.Y);
            Rlgl.Vertex2f(corner.X, corner.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        SetClip(clip);
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, EngineColor color)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f) || !ApplyMaterial())
        {
            return;
        }

        m_Fonts.Draw(text, topLeft, fontSize, ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f))
        {
            return new Vector2(0f, fontSize > 0f ? fontSize : 0f);
        }

        return m_Fonts.Measure(text, fontSize);
    }

    /// <summary>Scissors to whole pixels, edges rounded to the nearest pixel boundary; unchanged clips cost nothing.</summary>
    public void SetClip(Rect? clip)
    {
        if (clip == m_Clip)
        {
            return;
        }

        m_Clip = clip;
        if (clip is not { } r)
        {
            Raylib.EndScissorMode();
            return;
        }

        int x0 = (int)MathF.Round(r.XMin);
        int y0 = (int)MathF.Round(r.YMin);
        int x1 = Math.Max((int)MathF.Round(r.XMax), x0);
        int y1 = Math.Max((int)MathF.Round(r.YMax), y0);
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
    }

    public void EndFrame()
    {
        SetClip(null);
        EndMaterial();
        if (m_CapturePath is not null)
        {
            Capture(m_CapturePath);
            m_CapturePath = null;
        }

        Raylib.EndDrawing();
        if (++m_FramesSinceSweep >= SweepInterval)
        {
            m_FramesSinceSweep = 0;
            m_Textures.ReleaseCollected();
            m_Targets.ReleaseCollected();
        }
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        m_Textures.Dispose();
        m_Targets.Dispose();
        m_Shaders.Dispose();
        m_Fonts.Dispose();
    }

    private void Capture(string path)
    {
        // Read the back buffer before it is swapped away.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            LastCaptureSucceeded = Raylib.ExportImage(image, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Screenshot folder could not be made for {path}: {ex.Message}");
            LastCaptureSucceeded = false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        if (LastCaptureSucceeded)
        {
            EngineLog.Info($"Screenshot written: {path}");
        }
        else
        {
            EngineLog.Error($"Screenshot could not be written: {path}");
        }
    }

    /// <summary>
    /// Starts a batch entry of <paramref name="mode"/> drawing with texture <paramref name="id"/>. rlgl's
    /// Begin opens a new entry only when the mode changes, and then with the default texture; its
    /// SetTexture opens one for a new texture but keeps the mode that entry slot had before (a mesh after
    /// a mesh with another texture was drawn as quads, losing every second triangle). So the texture goes
    /// first, the mode then fixes a stale entry, and the texture again replaces Begin's default.
    /// </summary>
    private static void BeginWithTexture(DrawMode mode, uint id)
    {
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)mode);
        Rlgl.SetTexture(id);
    }

    /// <summary>
    /// Puts the material in force on the GPU when it or its values changed since the last draw, flushing
    /// what was batched with the old values first. False when its shader draws nothing.
    /// </summary>
    private bool ApplyMaterial()
    {
        Material? material = m_Material;
        if (material is null)
        {
            EndMaterial();
            return true;
        }

        if (material.Shader.Name == ShaderLibrary.UiParticlesHidden)
        {
            return false;
        }

        if (RaylibShaderSources.MatchesDefault(material))
        {
            EndMaterial();
            return true;
        }

        Vector2 size = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (ReferenceEquals(material, m_AppliedMaterial) && material.Version == m_AppliedVersion && size == m_AppliedSize)
        {
            return true;
        }

        Rlgl.DrawRenderBatchActive();
        m_AppliedMaterial = material;
        m_AppliedVersion = material.Version;
        m_AppliedSize = size;
        if (m_Shaders.Get(material.Shader) is { } program)
        {
            Raylib.BeginShaderMode(program);
            m_Shaders.SendValues(program, material, size);
        }
        else
        {
            Raylib.EndShaderMode();
        }

        return true;
    }

    private void EndMaterial()
    {
        if (m_AppliedMaterial is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
            m_AppliedMaterial = null;
        }
    }

    /// <summary>The GL id to draw a texture with (raylib's white for none); <paramref name="rowsUp"/> when its first row is the bottom one.</summary>
    private uint TextureId(EngineTexture? texture, out bool rowsUp)
    {
        rowsUp = false;
        uint id = 0;
        if (texture is RenderTexture target)
        {
            if (m_Targets.Get(target) is { } framebuffer)
            {
                id = framebuffer.Target.Texture.Id;
                rowsUp = true;
            }
        }
        else if (texture is not null)
        {
            id = m_Textures.GetId(texture);
        }

        return id == 0 ? Rlgl.GetTextureIdDefault() : id;
    }

    private static Raylib_cs.Color ToRaylib(EngineColor color)
    {
        Color32 c = color;
        return new Raylib_cs.Color(c.R, c.G, c.B, c.A);
    }
}
