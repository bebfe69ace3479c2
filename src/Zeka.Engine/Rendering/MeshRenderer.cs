/*
 * Each Draw projects the mesh's vertices through world space to the screen and passes them to the
 * backend with its triangles. Two buffers, kept between draws, stand in for colour or UV lists
 * shorter than the vertex list.
 */
using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh with the material's "_MainTex" (plain white without).</summary>
public sealed class MeshRenderer : Renderer
{
    private Vector2[] m_Uvs = [];
    private Color[] m_Colors = [];

    protected internal override void Draw(WorldDrawContext context)
    {
        // Reads SharedMesh, as the filter's Mesh getter would create an empty mesh.
        Mesh? mesh = SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null || mesh.Triangles.Length == 0)
        {
            return;
        }

        Vector3[] vertices = mesh.Vertices;
        int n = vertices.Length;
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        Span<Vector2> screen = context.ScreenPositions(n);
        for (int i = 0; i < n; i++)
        {
            screen[i] = context.ToScreen(Vector3.Transform(vertices[i], toWorld));
        }

        // Missing colours are white and missing UVs zero, without changing the mesh.
        ReadOnlySpan<Color> colors = mesh.Colors.Length >= n ? mesh.Colors : Fill(ref m_Colors, mesh.Colors, n, Color.White);
        ReadOnlySpan<Vector2> uvs = mesh.Uv.Length >= n ? mesh.Uv : Fill(ref m_Uvs, mesh.Uv, n, Vector2.Zero);
        context.Backend.DrawMesh(screen, uvs, colors, mesh.Triangles, SharedMaterial?.MainTexture);
    }

    /// <summary>
    /// Needs given to be shorter than count: 1 colour for 4 vertices is copied, then 3 whites
    /// follow. The buffer only grows, so the result may be longer than count.
    /// </summary>
    private static T[] Fill<T>(ref T[] buffer, T[] given, int count, T missing)
    {
        if (buffer.Length < count)
        {
            buffer = new T[count];
        }

        given.AsSpan().CopyTo(buffer);
        buffer.AsSpan(given.Length, count - given.Length).Fill(missing);
        return buffer;
    }
}
