using System.Numerics;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.UI;

/// <summary>
/// A graphic that builds its own mesh. Its mesh step (<see cref="OnPopulateMesh"/>) runs when the
/// graphic is drawn after being marked dirty, and the kept mesh is drawn otherwise, as triangles with
/// the graphic's own <see cref="Graphic.Material"/>. Masks above clip it like any graphic.
/// </summary>
public class MaskableGraphic : Graphic
{
    private readonly VertexHelper m_Mesh = new();
    private bool m_VerticesDirty = true;
    private Vector2[] m_Positions = [];
    private Vector2[] m_Uvs = [];
    private Color[] m_Colors = [];
    private int[] m_Triangles = [];

    /// <summary>False draws the graphic past the masks above it.</summary>
    public bool Maskable { get; set; } = true;

    /// <summary>True until the next draw rebuilds the mesh.</summary>
    public bool IsVerticesDirty => m_VerticesDirty;

    /// <summary>The mesh built by the last mesh step.</summary>
    protected VertexHelper Mesh => m_Mesh;

    /// <summary>Asks for the mesh to be rebuilt before the next draw.</summary>
    public void SetVerticesDirty() => m_VerticesDirty = true;

    /// <summary>Marks everything of the graphic for rebuilding: its mesh, and its material.</summary>
    public virtual void SetAllDirty() => SetVerticesDirty();

    /// <summary>Runs the mesh step now, as a draw would.</summary>
    public void Rebuild()
    {
        m_VerticesDirty = false;
        OnPopulateMesh(m_Mesh);
    }

    /// <summary>Fills the mesh, in local space; the base fills the rect with <see cref="Graphic.Color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        vh.Clear();
        if (RectTransform is not { } rect)
        {
            return;
        }

        Rect r = rect.Rect;
        Span<UIVertex> quad = stackalloc UIVertex[4];
        Color32 color = Color;
        for (int i = 0; i < 4; i++)
        {
            quad[i] = UIVertex.Default;
            quad[i].Color = color;
        }

        quad[0].Position = new Vector3(r.XMin, r.YMin, 0f);
        quad[1].Position = new Vector3(r.XMin, r.YMax, 0f);
        quad[1].Uv0 = new Vector2(0f, 1f);
        quad[2].Position = new Vector3(r.XMax, r.YMax, 0f);
        quad[2].Uv0 = Vector2.One;
        quad[3].Position = new Vector3(r.XMax, r.YMin, 0f);
        quad[3].Uv0 = new Vector2(1f, 0f);
        vh.AddUIVertexQuad(quad);
    }

    protected internal override void Draw(UiDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (m_VerticesDirty)
        {
            Rebuild();
        }

        VertexHelper mesh = m_Mesh;
        int vertices = mesh.CurrentVertCount;
        int indices = mesh.CurrentIndexCount;
        if (indices < 3)
        {
            return;
        }

        // Scratch kept at the largest mesh drawn, so a per-frame rebuild allocates nothing.
        if (m_Positions.Length < vertices)
        {
            int size = Math.Max(vertices, m_Positions.Length * 2);
            m_Positions = new Vector2[size];
            m_Uvs = new Vector2[size];
            m_Colors = new Color[size];
        }

        if (m_Triangles.Length < indices)
        {
            m_Triangles = new int[Math.Max(indices, m_Triangles.Length * 2)];
        }

        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        Color tint = TintColor;
        for (int i = 0; i < vertices; i++)
        {
            UIVertex v = mesh.GetVertex(i);
            m_Positions[i] = context.ToScreen(Vector3.Transform(v.Position, toWorld));
            m_Uvs[i] = v.Uv0;
            m_Colors[i] = (Color)v.Color * tint;
        }

        for (int i = 0; i < indices; i++)
        {
            m_Triangles[i] = mesh.GetIndex(i);
        }

        context.DrawMesh(m_Positions.AsSpan(0, vertices), m_Uvs.AsSpan(0, vertices), m_Colors.AsSpan(0, vertices), m_Triangles.AsSpan(0, indices), MainTexture);
    }
}
