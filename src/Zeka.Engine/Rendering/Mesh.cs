using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>
/// Triangles over vertices with colours and texture coordinates (0..1, v up). Colours and UVs may be
/// left empty (white, and 0, 0); a triangle list whose length is not a multiple of three or that names a
/// vertex that is not there is refused.
/// </summary>
public sealed class Mesh
{
    private Vector3[] m_Vertices = [];
    private Color[] m_Colors = [];
    private Vector2[] m_Uv = [];
    private int[] m_Triangles = [];

    public string Name { get; set; } = string.Empty;

    public Vector3[] Vertices
    {
        get => m_Vertices;
        set => m_Vertices = value ?? [];
    }

    public Color[] Colors
    {
        get => m_Colors;
        set => m_Colors = value ?? [];
    }

    public Vector2[] Uv
    {
        get => m_Uv;
        set => m_Uv = value ?? [];
    }

    /// <summary>Three vertex indices per triangle.</summary>
    /// <exception cref="ArgumentException">The list is not whole triangles, or names a missing vertex.</exception>
    public int[] Triangles
    {
        get => m_Triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException($"A triangle list has three indices per triangle; {value.Length} given.", nameof(value));
            }

            foreach (int i in value)
            {
                if ((uint)i >= (uint)m_Vertices.Length)
                {
                    throw new ArgumentException($"Triangle index {i} names no vertex ({m_Vertices.Length} vertices).", nameof(value));
                }
            }

            m_Triangles = value;
        }
    }

    public int VertexCount => m_Vertices.Length;

    public void Clear()
    {
        m_Vertices = [];
        m_Colors = [];
        m_Uv = [];
        m_Triangles = [];
    }

    public override string ToString() => $"{Name} (Mesh)";
}
