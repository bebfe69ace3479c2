namespace Zeka.Engine.UI;

/// <summary>
/// The mesh builder a graphic fills in its mesh step: vertices and triangles of indices into them.
/// Its storage grows to the largest mesh it has held and is kept, so rebuilding every frame allocates nothing.
/// </summary>
public sealed class VertexHelper
{
    private UIVertex[] m_Vertices = new UIVertex[16];
    private int[] m_Indices = new int[24];
    private int m_VertexCount;
    private int m_IndexCount;

    public int CurrentVertCount => m_VertexCount;

    public int CurrentIndexCount => m_IndexCount;

    public void Clear()
    {
        m_VertexCount = 0;
        m_IndexCount = 0;
    }

    public UIVertex GetVertex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, m_VertexCount);
        return m_Vertices[index];
    }

    public int GetIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, m_IndexCount);
        return m_Indices[index];
    }

    public void AddVert(in UIVertex vertex)
    {
        if (m_VertexCount == m_Vertices.Length)
        {
            Array.Resize(ref m_Vertices, m_Vertices.Length * 2);
        }

        m_Vertices[m_VertexCount++] = vertex;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if ((uint)a >= (uint)m_VertexCount || (uint)b >= (uint)m_VertexCount || (uint)c >= (uint)m_VertexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(a), "A triangle's indices must name added vertices.");
        }

        if (m_IndexCount + 3 > m_Indices.Length)
        {
            Array.Resize(ref m_Indices, m_Indices.Length * 2);
        }

        m_Indices[m_IndexCount++] = a;
        m_Indices[m_IndexCount++] = b;
        m_Indices[m_IndexCount++] = c;
    }

    /// <summary>Adds four vertices as one quad: triangles 0-1-2 and 2-3-0.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4)
        {
            throw new ArgumentException("A quad has four vertices.", nameof(quad));
        }

        int start = m_VertexCount;
        for (int i = 0; i < 4; i++)
        {
            AddVert(quad[i]);
        }

        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }
}
