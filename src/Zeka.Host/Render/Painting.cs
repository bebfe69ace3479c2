using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Host.Render;

/// <summary>
/// A finger-painting canvas shown in a raw image. Scripts feed pointer positions while the finger moves
/// (<see cref="OnMouseMove"/>) and end the stroke when it lifts (<see cref="OnMouseUp"/>). Each point
/// stamps the brush texture into a render texture, smaller the faster the finger moves; from the
/// fourth point of a stroke on, the stroke is smoothed by a cubic curve through the last four points.
/// </summary>
public class Painting : Behaviour
{
    /// <summary>The most stamps one curve segment draws, so that a huge <see cref="num"/> cannot stall the frame.</summary>
    public const int MaxCurveStamps = 2000;

    public RawImage? raw;
    public Material? mat;
    public Texture2D? brushTypeTexture;
    public float originScale = 0.5f;
    public Color brushColor = new(1f, 0f, 0f, 1f);
    public int num = 50;

    private readonly Vector3[] m_PositionArray1 = new Vector3[4];
    private readonly float[] m_SpeedArray = new float[4];
    private RenderTexture? m_TexRender;
    private Material? m_OwnBrush;
    private float m_BrushScale = 0.5f;
    private int m_B;
    private int m_S;
    private Vector2 m_RawMousePosition;
    private float m_RawWidth;
    private float m_RawHeight;
    private Vector3 m_StartPosition;
    private Vector3 m_EndPosition;
    private (string Name, Action<bool>? Done, Texture2D? Picture, bool Read)? m_Saving;
    private bool m_ReportedNoBrush;
    private bool m_ReportedTooManyStamps;

    /// <summary>The drawing; made on the first frame.</summary>
    public RenderTexture? TexRender => m_TexRender;

    /// <summary>Where the jitter of curve stamps comes from.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Adds one input point: <paramref name="pos"/> is the pointer's screen position.</summary>
    public void OnMouseMove(Vector3 pos)
    {
        float c = raw?.Canvas?.Transform.LocalScale.X ?? 1f;
        if (!float.IsFinite(c) || c == 0f)
        {
            c = 1f;
        }

        Vector3 p = pos / c;
        if (IsZero(m_StartPosition))
        {
            m_StartPosition = new Vector3(p.X, p.Y, 0f);
        }

        m_EndPosition = p;
        float d = Vector3.Distance(m_StartPosition, m_EndPosition);
        m_BrushScale = SetScale(d);
        ThreeOrderBézierCurse(p, d, 4.5f);
        m_StartPosition = m_EndPosition;
    }

    /// <summary>Ends the stroke: the next point starts a new one.</summary>
    public void OnMouseUp()
    {
        m_StartPosition = Vector3.Zero;
        m_B = 0;
        m_S = 0;
    }

    public void OnClickClear() => Clear(m_TexRender);

    /// <summary>The brush scale for a movement of <paramref name="distance"/> canvas units: smaller the faster, never under 0.7 × <see cref="originScale"/>.</summary>
    public float SetScale(float distance)
    {
        float o = originScale;
        float s = distance < 100f ? (1.6f * o) - (0.005f * distance) : (0.85f * o) - (0.00125f * distance);
        return Math.Max(s, 0.7f * o);
    }

    /// <summary>Stores a point; with four held, stamps the first two-thirds of the curve through them and slides the window.</summary>
    public void ThreeOrderBézierCurse(Vector3 pos, float distance, float targetPosOffset)
    {
        m_PositionArray1[m_B] = pos;
        m_B++;
        m_SpeedArray[m_S] = distance;
        m_S++;
        if (m_B < 4)
        {
            DrawBrush(m_TexRender, (int)m_EndPosition.X, (int)m_EndPosition.Y, brushTypeTexture, brushColor, m_BrushScale);
            return;
        }

        Vector3 p0 = m_PositionArray1[0];
        Vector3 p1 = m_PositionArray1[1];
        Vector3 p2 = m_PositionArray1[2];
        Vector3 p3 = m_PositionArray1[3];
        Vector3 m1 = (p0 + p2) / 2f;
        Vector3 q1 = m1 + (1.5f * (p1 - m1));
        Vector3 m2 = (p1 + p3) / 2f;
        Vector3 q2 = m2 + (2.1f * (p2 - m2));
        float s0 = m_SpeedArray[0];
        float s3 = m_SpeedArray[3];
        if (num / 1.5f > MaxCurveStamps && !m_ReportedTooManyStamps)
        {
            m_ReportedTooManyStamps = true;
            EngineLog.Error($"Painting on {Name}: num {num} asks for more than {MaxCurveStamps} stamps a point; each curve stops at {MaxCurveStamps}.");
        }

        for (int w = 0; w < num / 1.5f && w < MaxCurveStamps; w++)
        {
            float t = w / (float)num;
            float r = Range(-targetPosOffset, targetPosOffset);
            float u = 1f - t;
            float a = u * u * u;
            float b = 3f * u * u * t;
            float e = 3f * u * t * t;
            float f = t * t * t;
            float x = (a * p0.X) + (b * q1.X) + (e * q2.X) + (f * p3.X) + r;
            float y = (a * p0.Y) + (b * q1.Y) + (e * q2.Y) + (f * p3.Y) + r;
            float v = s0 + (w * (s3 - s0) / num);
            DrawBrush(m_TexRender, (int)x, (int)y, brushTypeTexture, brushColor, SetScale(v));
        }

        m_PositionArray1[0] = m_PositionArray1[1];
        m_PositionArray1[1] = m_PositionArray1[2];
        m_PositionArray1[2] = m_PositionArray1[3];
        m_SpeedArray[0] = m_SpeedArray[1];
        m_SpeedArray[1] = m_SpeedArray[2];
        m_SpeedArray[2] = m_SpeedArray[3];
        m_B = 3;
        m_S = 3;
    }

    /// <summary>One stamp of the source's pixel size at canvas point (x, y).</summary>
    public void DrawBrush(RenderTexture? texture, int x, int y, Texture2D? source, Color color, float scale)
    {
        if (source is null)
        {
            ReportNoBrush();
            return;
        }

        DrawBrush(texture, new Rect(x, y, source.Width, source.Height), source, color, scale);
    }

    /// <summary>
    /// One stamp centred on the rectangle's corner: its position mapped across the raw image to 0..1, its
    /// size the rectangle's times <paramref name="scale"/> relative to the screen.
    /// </summary>
    public void DrawBrush(RenderTexture? texture, Rect rect, Texture2D? source, Color color, float scale)
    {
        if (texture is null)
        {
            return;
        }

        float sw = World.Screen.Width;
        float sh = World.Screen.Height;
        float rx = m_RawMousePosition.X;
        float ry = m_RawMousePosition.Y;
        float left = ((((rect.XMin - rx) * sw) / m_RawWidth) - (rect.Width * scale * 0.5f)) / sw;
        float right = ((((rect.XMin - rx) * sw) / m_RawWidth) + (rect.Width * scale * 0.5f)) / sw;
        float bottom = ((((rect.YMin - ry) * sh) / m_RawHeight) - (rect.Height * scale * 0.5f)) / sh;
        float top = ((((rect.YMin - ry) * sh) / m_RawHeight) + (rect.Height * scale * 0.5f)) / sh;

        Material brush = mat ?? (m_OwnBrush ??= new Material(ShaderLibrary.FindOrDefault(ShaderLibrary.PaintingBrush)));
        ImmediateDrawing gl = World.Immediate;
        gl.SetRenderTarget(texture);
        gl.PushMatrix();
        gl.LoadOrtho();
        brush.SetTexture(Material.MainTextureProperty, brushTypeTexture);
        brush.SetColor(Material.ColorProperty, color);
        gl.SetPass(brush, 0);
        gl.BeginQuads();
        gl.TexCoord(0f, 0f);
        gl.Vertex(left, bottom, 0f);
        gl.TexCoord(1f, 0f);
        gl.Vertex(right, bottom, 0f);
        gl.TexCoord(1f, 1f);
        gl.Vertex(right, top, 0f);
        gl.TexCoord(0f, 1f);
        gl.Vertex(left, top, 0f);
        gl.End();
        gl.PopMatrix();
    }

    /// <summary>Shows the drawing in the raw image.</summary>
    public void DrawImage()
    {
        if (raw is null || m_TexRender is null)
        {
            return;
        }

        raw.Texture = m_TexRender;
        raw.Material?.SetTexture(Material.MainTextureProperty, m_TexRender);
    }

    /// <summary>Fills the texture with opaque white.</summary>
    public void Clear(RenderTexture? texture)
    {
        if (texture is null)
        {
            return;
        }

        ImmediateDrawing gl = World.Immediate;
        gl.SetRenderTarget(texture);
        gl.PushMatrix();
        gl.Clear(new Color(1f, 1f, 1f, 1f));
        gl.PopMatrix();
    }

    protected override void Start()
    {
        if (raw?.RectTransform is not { } rect)
        {
            EngineLog.Error($"Painting on {Name} has no raw image with a rect transform; nothing is drawn.");
            return;
        }

        Rect area = rect.Rect;
        m_RawWidth = area.Width;
        m_RawHeight = area.Height;
        Vector2 canvasSize = (raw.Canvas?.Transform as RectTransform)?.Rect.Size ?? new Vector2(World.Screen.Width, World.Screen.Height);
        m_RawMousePosition = new Vector2(
            rect.AnchoredPosition.X - (m_RawWidth / 2f) + (canvasSize.X / 2f),
            rect.AnchoredPosition.Y - (m_RawHeight / 2f) + (canvasSize.Y / 2f));
        int width = (int)m_RawWidth;
        int height = (int)m_RawHeight;
        if (width < 1 || height < 1 || width > 4096 || height > 4096)
        {
            EngineLog.Error($"Painting on {Name}: the raw image is {m_RawWidth} x {m_RawHeight}; a canvas needs 1 to 4096 pixels each way.");
            return;
        }

        m_TexRender = new RenderTexture(width, height, 24) { Name = Name + " painting" };
        Clear(m_TexRender);
    }

    /// <summary>
    /// Saves the drawing as the picture <paramref name="name"/> (<see cref="CPictureStore"/>): it is
    /// read back at the next render, with every stroke drawn until then, and written on the frame
    /// after; <paramref name="done"/> then gets whether it was saved. One save at a time.
    /// </summary>
    public void SavePicture(string name, Action<bool>? done)
    {
        if (m_TexRender is null || m_Saving is not null)
        {
            EngineLog.Error(m_TexRender is null ? $"Painting on {Name} has no drawing to save."
                : $"Painting on {Name} is already saving a picture; {name} is not saved.");
            done?.Invoke(false);
            return;
        }

        if (!CPictureStore.CheckName(name))
        {
            done?.Invoke(false);
            return;
        }

        m_Saving = (name, done, null, false);
        World.Immediate.ReadPixels(m_TexRender, picture => m_Saving = m_Saving!.Value with { Picture = picture, Read = true });
    }

    protected override void Update()
    {
        DrawImage();
        if (m_Saving is { Read: true } saving)
        {
            // Written here, not in the render that read it: the callback is a script's.
            m_Saving = null;
            saving.Done?.Invoke(saving.Picture is not null && CPictureStore.Save(saving.Name, saving.Picture));
        }
    }

    // Zero within the engine's vector tolerance.
    private static bool IsZero(Vector3 v) => v.LengthSquared() < 9.99999944E-11f;

    private float Range(float min, float max) => min + ((float)Random.NextDouble() * (max - min));

    private void ReportNoBrush()
    {
        if (!m_ReportedNoBrush)
        {
            m_ReportedNoBrush = true;
            EngineLog.Error($"Painting on {Name} has no brush texture; strokes are not drawn.");
        }
    }
}
