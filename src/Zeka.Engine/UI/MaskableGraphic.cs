using System.Numerics;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.UI;

/// <summary>
/// A graphic that builds its own mesh. Its mesh step (<see cref="OnPopulateMesh"/>) runs when the
/// graphic is drawn after being marked dirty, and the kept mesh is drawn otherwise. Triangle pairs
/// 0-1-2, 2-3-0 are drawn as quads whose texture area runs from vertex 0's to vertex 2's coordinate and
/// whose colour is vertex 0's; any other triangle is drawn on its own. Masks above clip it like any graphic.
/// </summary>
public class MaskableGraphic : Graphic
{
    private readonly VertexHelper m_Mesh = new();
    private bool m_VerticesDirty = true;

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

        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        Texture2D? texture = MainTexture;
        Span<Vector3> corners = stackalloc Vector3[4];
        VertexHelper mesh = m_Mesh;
        int indices = mesh.CurrentIndexCount;
        int t = 0;
        while (t + 3 <= indices)
        {
            int a = mesh.GetIndex(t);
            int b = mesh.GetIndex(t + 1);
            int c = mesh.GetIndex(t + 2);
            int d = c;
            int used = 3;
            if (t + 6 <= indices && mesh.GetIndex(t + 3) == c && mesh.GetIndex(t + 5) == a)
            {
                d = mesh.GetIndex(t + 4);
                used = 6;
            }

            UIVertex va = mesh.GetVertex(a);
            UIVertex vc = mesh.GetVertex(c);
            corners[0] = Vector3.Transform(va.Position, toWorld);
            corners[1] = Vector3.Transform(mesh.GetVertex(b).Position, toWorld);
            corners[2] = Vector3.Transform(vc.Position, toWorld);
            corners[3] = Vector3.Transform(mesh.GetVertex(d).Position, toWorld);
            Rect uv = Rect.MinMax(va.Uv0, vc.Uv0);
            context.DrawQuad(corners, texture, uv, (Color)va.Color * TintColor);
            t += used;
        }
    }
}
