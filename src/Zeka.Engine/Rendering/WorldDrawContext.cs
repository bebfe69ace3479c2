using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Rendering;

/// <summary>What renderers draw with: world points through the camera to the backend's y-down pixels, and reused vertex buffers.</summary>
public sealed class WorldDrawContext
{
    private Vector2[] m_Positions = new Vector2[64];
    private float m_PixelsPerUnit;
    private Vector2 m_Eye;
    private Vector2 m_HalfScreen;

    internal WorldDrawContext(IRenderBackend backend)
    {
        Backend = backend;
    }

    public IRenderBackend Backend { get; }

    public float PixelsPerUnit => m_PixelsPerUnit;

    /// <summary>A world point in the backend's screen pixels (y down).</summary>
    public Vector2 ToScreen(Vector3 world) =>
        new(((world.X - m_Eye.X) * m_PixelsPerUnit) + m_HalfScreen.X, m_HalfScreen.Y - ((world.Y - m_Eye.Y) * m_PixelsPerUnit));

    /// <summary>A buffer of at least <paramref name="count"/> screen positions, kept for later draws.</summary>
    public Span<Vector2> ScreenPositions(int count)
    {
        if (m_Positions.Length < count)
        {
            m_Positions = new Vector2[Math.Max(count, m_Positions.Length * 2)];
        }

        return m_Positions.AsSpan(0, count);
    }

    /// <summary>Draws a quad from local corners (bottom-left, top-left, top-right, bottom-right) placed by <paramref name="localToWorld"/>.</summary>
    public void DrawQuad(ReadOnlySpan<Vector3> localCorners, Matrix4x4 localToWorld, Texture2D? texture, Rect uv, Color color)
    {
        Span<Vector2> screen = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            screen[i] = ToScreen(Vector3.Transform(localCorners[i], localToWorld));
        }

        Backend.DrawQuad(screen, texture, uv, color);
    }

    internal void Begin(Camera camera, ScreenInfo screen)
    {
        m_PixelsPerUnit = camera.PixelsPerUnit(screen);
        Vector3 eye = camera.Transform.Position;
        m_Eye = new Vector2(eye.X, eye.Y);
        m_HalfScreen = new Vector2(screen.Width / 2f, screen.Height / 2f);
    }
}
