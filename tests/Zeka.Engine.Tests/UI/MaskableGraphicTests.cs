/*
 * Checks when a MaskableGraphic builds its mesh, how the mesh reaches the backend and how a mask
 * clips it. CountingGraphic counts its builds and supplies a quad with known corners, so the tests
 * can compare the recorded mesh command with hand-worked screen positions. The last test uses
 * VertexHelper alone, for its argument checks.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

public sealed class MaskableGraphicTests
{
    [Fact]
    public void TheMeshStepRunsOnlyWhenDirtyAndItsQuadsAreDrawnInWorldSpace()
    {
        var scene = new UiScene(1000, 1000);
        RectTransform box = scene.Box("box", 100, 200, 50, 50);
        CountingGraphic graphic = scene.Add<CountingGraphic>(box);
        graphic.Material = new Material(Shader.Find(ShaderLibrary.UiParticlesClip)!);

        scene.Step();
        scene.Step();
        // The second frame reuses the mesh of the first, since nothing was marked dirty in
        // between.
        Assert.Equal(1, graphic.Builds);
        graphic.SetAllDirty();
        scene.Step();
        Assert.Equal(2, graphic.Builds);

        // Local (0, 0)-(10, 20) at the box's lower-left pivot: screen y is flipped.
        MeshCommand mesh = Assert.Single(scene.Backend.Meshes);
        // The box's corner at (100, 200) lands at screen y 1000 - 200 = 800; the opposite corner,
        // 20 higher, lands at 1000 - 220 = 780.
        Assert.Equal(new Vector2(100f, 800f), mesh.Positions[0]);
        Assert.Equal(new Vector2(110f, 780f), mesh.Positions[2]);
        Assert.Equal(new Vector2(0.75f, 1f), mesh.Uvs[2]);
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.Triangles);
        Assert.Equal((Color)new Color32(255, 0, 0, 255), mesh.Colors[1]);
        Assert.Same(graphic.Material, mesh.Material);
    }

    [Fact]
    public void ANonMaskableGraphicIsDrawnPastItsMask()
    {
        var scene = new UiScene(1000, 1000);
        RectTransform mask = scene.Box("mask", 0, 0, 10, 10);
        scene.Add<RectMask>(mask);
        MaskableGraphic inside = scene.Add<MaskableGraphic>(scene.Box("inside", 500, 500, 10, 10, mask));
        scene.Step();
        // The graphic lies wholly outside the mask, yet its mesh is still submitted and only
        // carries the clip. The mask's y range 0 to 10 becomes 990 to 1000 on screen.
        Assert.Equal(new Rect(0f, 990f, 10f, 10f), Assert.Single(scene.Backend.Meshes).Clip);

        inside.Maskable = false;
        scene.Step();
        Assert.Null(Assert.Single(scene.Backend.Meshes).Clip);
    }

    [Fact]
    public void TheMeshBuilderRejectsTrianglesOfMissingVertices()
    {
        var vh = new VertexHelper();
        vh.AddVert(UIVertex.Default);
        // Only vertex 0 exists, so index 1 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => vh.AddTriangle(0, 0, 1));
        Assert.Throws<ArgumentException>(() => vh.AddUIVertexQuad(new UIVertex[3]));
    }

    private sealed class CountingGraphic : MaskableGraphic
    {
        public int Builds { get; private set; }

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            Builds++;
            // Vertices already in the helper would otherwise come before the quad and shift its
            // indices.
            vh.Clear();
            Span<UIVertex> quad = stackalloc UIVertex[4];
            for (int i = 0; i < 4; i++)
            {
                quad[i] = UIVertex.Default;
                quad[i].Color = new Color32(255, 0, 0, 255);
            }

            // Corners run lower left, upper left, upper right, lower right. Vertex 0 keeps the
            // default position, which the test expects at the box's pivot.
            quad[0].Uv0 = new Vector2(0.25f, 0f);
            quad[1].Position = new Vector3(0f, 20f, 0f);
            quad[2].Position = new Vector3(10f, 20f, 0f);
            quad[2].Uv0 = new Vector2(0.75f, 1f);
            quad[3].Position = new Vector3(10f, 0f, 0f);
            vh.AddUIVertexQuad(quad);
        }
    }
}
