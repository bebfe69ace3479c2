using System.Numerics;
using Raylib_cs;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using EngineColor = Zeka.Engine.Rendering.Color;
using EngineTexture = Zeka.Engine.Rendering.Texture2D;

namespace Zeka.Player.Desktop;

/// <summary>Draws the engine's quads and texts into the raylib window (screen pixels, y down).</summary>
public sealed class RaylibRenderBackend : IRenderBackend, IFontMetrics, IDisposable
{
    private const int SweepInterval = 300;

    private readonly RaylibFontSet m_Fonts;
    private readonly RaylibTextureCache m_Textures = new();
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

        // Mirrored UI (negative scale) reverses the winding; nothing drawn here is meant to be culled.
        Rlgl.DisableBackfaceCulling();
    }

    public void DrawQuad(ReadOnlySpan<Vector2> corners, EngineTexture? texture, Rect uv, EngineColor color)
    {
        if (corners.Length < 4)
        {
            return;
        }

        uint id = texture is null ? 0 : m_Textures.GetId(texture);
        if (id == 0)
        {
            id = Rlgl.GetTextureIdDefault();
        }

        Raylib_cs.Color c = ToRaylib(color);

        // Engine uv has v up; GL rows start at the image's top row, so t = 1 - v.
        float u0 = uv.XMin;
        float u1 = uv.XMax;
        float t0 = 1f - uv.YMin;
        float t1 = 1f - uv.YMax;

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)DrawMode.Quads);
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

    public void DrawText(string text, Vector2 topLeft, float fontSize, EngineColor color)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f))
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

    private static Raylib_cs.Color ToRaylib(EngineColor color)
    {
        Color32 c = color;
        return new Raylib_cs.Color(c.R, c.G, c.B, c.A);
    }
}
