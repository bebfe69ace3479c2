/*
 * Turns the skeleton's posed vertices into screen positions and sends them to the backend, one
 * DrawMesh call per submesh. Draw first copies vertices, texture coordinates, colours and indices
 * into flat buffers, which the submeshes then share. Sorting layer and order go through whichever
 * skeleton is on the object at that moment, and through fields here while there is none.
 */
using System.Numerics;
using Zeka.Engine.Skeleton;

namespace Zeka.Engine.Rendering;

/// <summary>
/// Draws the posed mesh of the <see cref="AnimatedSkeleton"/> on its object, one texture run at a time,
/// placed by the object's transform. Its sorting layer and order are the skeleton's.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>
    /// Not copied to a skeleton added later; that skeleton's own layer and order then apply.
    /// </summary>
    private string m_LayerWithoutSkeleton = SortingLayer.Default;
    private int m_OrderWithoutSkeleton;
    /// <summary>
    /// Kept between frames and never shrunk, so entries past the current mesh's counts can be stale
    /// and must be sliced off.
    /// </summary>
    private Vector2[] m_Uvs = [];
    private Color[] m_Colors = [];
    private int[] m_Triangles = [];

    public AnimatedSkeleton? Skeleton => SceneObject.GetComponent<AnimatedSkeleton>();

    public override string SortingLayerName
    {
        get => Skeleton?.SortingLayerName ?? m_LayerWithoutSkeleton;
        set
        {
            if (Skeleton is { } s)
            {
                s.SortingLayerName = value;
            }
            else
            {
                m_LayerWithoutSkeleton = value;
            }
        }
    }

    public override int SortingOrder
    {
        get => Skeleton?.SortingOrder ?? m_OrderWithoutSkeleton;
        set
        {
            if (Skeleton is { } s)
            {
                s.SortingOrder = value;
            }
            else
            {
                m_OrderWithoutSkeleton = value;
            }
        }
    }

    protected internal override void Draw(WorldDrawContext context)
    {
        if (Skeleton is not { } skeleton || skeleton.Mesh.VertexCount == 0)
        {
            return;
        }

        SkeletonMesh mesh = skeleton.Mesh;
        int n = mesh.VertexCount;
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        Span<Vector2> screen = context.ScreenPositions(n);
        Grow(ref m_Uvs, n);
        Grow(ref m_Colors, n);
        for (int i = 0; i < n; i++)
        {
            Vector2 v = mesh.Vertices[i];
            screen[i] = context.ToScreen(Vector3.Transform(new Vector3(v.X, v.Y, 0f), toWorld));
            m_Uvs[i] = mesh.Uvs[i];
            m_Colors[i] = mesh.Colors[i];
        }

        Grow(ref m_Triangles, mesh.Triangles.Count);
        for (int i = 0; i < mesh.Triangles.Count; i++)
        {
            m_Triangles[i] = mesh.Triangles[i];
        }

        // Indices count from the start of the whole mesh, so each run gets all n vertices and only
        // its own slice of indices.
        foreach (SkeletonSubmesh run in mesh.Submeshes)
        {
            context.Backend.DrawMesh(screen, m_Uvs.AsSpan(0, n), m_Colors.AsSpan(0, n), m_Triangles.AsSpan(run.FirstIndex, run.IndexCount), run.Texture);
        }
    }

    /// <summary>
    /// Drops the old contents, so call it before filling. Length 100 grows to 200 for a count of
    /// 120, and to 300 for 300.
    /// </summary>
    private static void Grow<T>(ref T[] buffer, int count)
    {
        if (buffer.Length < count)
        {
            buffer = new T[Math.Max(count, buffer.Length * 2)];
        }
    }
}
