using System.Numerics;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.Skeleton;

/// <summary>
/// The mesh of a posed skeleton: one quad per slot that shows a sprite, in draw order. Each vertex follows
/// one bone at full weight; <see cref="BoneSpaceVertices"/> and <see cref="BoneIndices"/> let a renderer skin
/// on its own, and <see cref="Vertices"/> are already posed in skeleton space (y up). Triangles are listed
/// in draw order, cut into <see cref="Submeshes"/> where the texture changes. The lists are reused from
/// build to build, so a steady pose allocates nothing.
/// </summary>
public sealed class SkeletonMesh
{
    private readonly List<Vector2> m_Vertices = new();
    private readonly List<Vector2> m_BoneSpace = new();
    private readonly List<int> m_BoneIndices = new();
    private readonly List<Vector2> m_Uvs = new();
    private readonly List<Color> m_Colors = new();
    private readonly List<int> m_Triangles = new();
    private readonly List<SkeletonSubmesh> m_Submeshes = new();
    private readonly List<Texture2D?> m_QuadTextures = new();
    private readonly Vector2[] m_Corners = new Vector2[4];

    /// <summary>Posed positions in skeleton space, four per quad: bottom-left, top-left, top-right, bottom-right.</summary>
    public IReadOnlyList<Vector2> Vertices => m_Vertices;

    /// <summary>The same vertices in the space of the bone each follows.</summary>
    public IReadOnlyList<Vector2> BoneSpaceVertices => m_BoneSpace;

    /// <summary>The bone (index into the skeleton's bones) each vertex follows, at weight 1.</summary>
    public IReadOnlyList<int> BoneIndices => m_BoneIndices;

    /// <summary>Texture coordinates, 0..1 with v up.</summary>
    public IReadOnlyList<Vector2> Uvs => m_Uvs;

    public IReadOnlyList<Color> Colors => m_Colors;

    /// <summary>Three vertex indices per triangle, two triangles per quad, counter-clockwise.</summary>
    public IReadOnlyList<int> Triangles => m_Triangles;

    public IReadOnlyList<SkeletonSubmesh> Submeshes => m_Submeshes;

    public int VertexCount => m_Vertices.Count;

    public int QuadCount => m_QuadTextures.Count;

    public void Clear()
    {
        m_Vertices.Clear();
        m_BoneSpace.Clear();
        m_BoneIndices.Clear();
        m_Uvs.Clear();
        m_Colors.Clear();
        m_Triangles.Clear();
        m_Submeshes.Clear();
        m_QuadTextures.Clear();
    }

    /// <summary>Rebuilds the mesh from <paramref name="pose"/>'s slots in draw order, each slot's colour times <paramref name="tint"/>.</summary>
    public void Build(SkeletonPose pose, Color tint)
    {
        ArgumentNullException.ThrowIfNull(pose);
        Clear();
        IReadOnlyList<PosedSlot> order = pose.DrawOrder;
        for (int s = 0; s < order.Count; s++)
        {
            PosedSlot slot = order[s];
            SpriteAttachment? attachment = slot.Attachment;
            Sprite? sprite = attachment?.Sprite;
            if (attachment is null || sprite is null)
            {
                continue;
            }

            Matrix3x2 world = slot.Bone.World;
            Rect uv = sprite.UvRect;
            Color color = slot.Color * tint;
            int first = m_Vertices.Count;
            ReadOnlySpan<Vector2> corners = attachment.Corners;
            for (int i = 0; i < 4; i++)
            {
                m_BoneSpace.Add(corners[i]);
                m_Vertices.Add(Vector2.Transform(corners[i], world));
                m_BoneIndices.Add(slot.Bone.Data.Index);
                m_Colors.Add(color);
            }

            m_Uvs.Add(new Vector2(uv.XMin, uv.YMin));
            m_Uvs.Add(new Vector2(uv.XMin, uv.YMax));
            m_Uvs.Add(new Vector2(uv.XMax, uv.YMax));
            m_Uvs.Add(new Vector2(uv.XMax, uv.YMin));
            int index = m_Triangles.Count;
            m_Triangles.Add(first);
            m_Triangles.Add(first + 3);
            m_Triangles.Add(first + 2);
            m_Triangles.Add(first);
            m_Triangles.Add(first + 2);
            m_Triangles.Add(first + 1);
            AddToSubmesh(sprite.Texture, index);
            m_QuadTextures.Add(sprite.Texture);
        }
    }

    /// <summary>
    /// Draws the quads one by one, mapping skeleton space to screen pixels with <paramref name="toScreen"/>
    /// (which flips y for a y-down screen). For backends that draw quads rather than meshes.
    /// </summary>
    public void Draw(IRenderBackend backend, Matrix3x2 toScreen)
    {
        ArgumentNullException.ThrowIfNull(backend);
        for (int q = 0; q < m_QuadTextures.Count; q++)
        {
            int v = q * 4;
            for (int i = 0; i < 4; i++)
            {
                m_Corners[i] = Vector2.Transform(m_Vertices[v + i], toScreen);
            }

            Vector2 min = m_Uvs[v];
            Vector2 max = m_Uvs[v + 2];
            backend.DrawQuad(m_Corners, m_QuadTextures[q], Rect.MinMax(min, max), m_Colors[v]);
        }
    }

    private void AddToSubmesh(Texture2D? texture, int firstIndex)
    {
        if (m_Submeshes.Count > 0 && m_Submeshes[^1].Texture == texture)
        {
            SkeletonSubmesh last = m_Submeshes[^1];
            m_Submeshes[^1] = last with { IndexCount = last.IndexCount + 6 };
            return;
        }

        m_Submeshes.Add(new SkeletonSubmesh(texture, firstIndex, 6));
    }
}
