/*
 * Checks what the world render pass sends to a backend that records draw commands. The constructor
 * builds a world with a small screen and one camera; a test adds renderers, calls Step, then reads
 * the quads or meshes recorded for that frame. Expected pixels follow from the camera: x = 100 +
 * 25 * (world x - 1) and y = 50 - 25 * world y. The skinned test swaps in a world of its own but
 * records into the same backend.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Skeleton;
using Zeka.Engine.Tests.Skeleton;
using Zeka.Engine.UI;
using Zeka.Testing;

namespace Zeka.Engine.Tests.Rendering;

/// <summary>A 200 by 100 screen and a camera at (1, 0) showing 2 units above its centre: 25 pixels per unit.</summary>
public sealed class WorldRenderPassTests
{
    private readonly World m_World = new();
    private readonly HeadlessRenderBackend m_Backend = new();
    private readonly Texture2D m_Texture = new(20, 10) { Name = "t" };

    public WorldRenderPassTests()
    {
        World.Current = m_World;
        m_World.RenderBackend = m_Backend;
        m_World.Screen.Width = 200;
        m_World.Screen.Height = 100;
        var eye = new SceneObject("camera", m_World, null);
        eye.Transform.Position = new Vector3(1f, 0f, -10f);
        // Orthographic size is half the visible height: 2 units up and 2 down share 100 pixels,
        // which gives the 25 pixels per unit that the expected corners rely on.
        eye.AddComponent<Camera>().OrthographicSize = 2f;
    }

    [Fact]
    public void RenderersDrawByLayerThenOrderThenHierarchyAndBeforeTheUi()
    {
        SpriteRenderer Add(string name, string layer, int order)
        {
            SpriteRenderer r = new SceneObject(name, m_World, null).AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.FromTexture(m_Texture);
            r.SortingLayerName = layer;
            r.SortingOrder = order;
            r.Color = new Color(order, 0, 0);
            return r;
        }

        // Layer outranks order: -5 in Normal still draws after 9 in Default. The calls are made
        // out of drawing order, so creation order alone can't produce the expected list.
        Add("normal low", "Normal", -5);
        Add("default high", "Default", 9);
        Add("default low a", "Default", 1);
        Add("unknown layer", "Nope", 1); // sorts as Default, after its equal sibling
        // With order 0 this one would lead the Default layer if disabled renderers were not left
        // out.
        Add("hidden", "Default", 0).Enabled = false;
        var canvas = new SceneObject("canvas", m_World, new RectTransform()).AddComponent<Canvas>();
        var image = new SceneObject("img", m_World, new RectTransform()).AddComponent<Image>();
        image.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)image.Transform).SizeDelta = new Vector2(10, 10);
        image.Material = new Material(Shader.Find(ShaderLibrary.UiParticlesClip)!);

        m_World.Step(1f / 60f);

        WorldRenderPass pass = m_World.GetRenderPass<WorldRenderPass>()!;
        Assert.Equal(["default low a", "unknown layer", "default high", "normal low"], pass.LastDrawn.Select(d => d.Renderer.Name));
        Assert.Equal(5, m_Backend.Quads.Count()); // four sprites, then the image
        // The image was given no sprite, so a null texture tells its quad from the four textured
        // ones.
        Assert.Null(m_Backend.Quads.Last().Texture);
        Assert.Same(image.Material, m_Backend.Quads.Last().Material); // graphics draw with their own material
        Assert.Null(m_Backend.Quads.First().Material);
        Assert.Null(m_Backend.CurrentMaterial);
    }

    [Fact]
    public void ASpriteIsPlacedThroughTheCameraAroundItsPivotAndFlips()
    {
        var obj = new SceneObject("s", m_World, null);
        obj.Transform.Position = new Vector3(2f, 1f, 0f);
        SpriteRenderer r = obj.AddComponent<SpriteRenderer>();
        // Pivot (0, 0) puts the lower left corner on the object's position; 2 by 1 units become 50
        // by 25 pixels.
        r.Sprite = new Sprite(m_Texture, new Rect(0, 0, 20, 10), new Vector2(0f, 0f), pixelsPerUnit: 10f); // 2 by 1 units

        m_World.Step(1f / 60f);
        QuadCommand quad = Assert.Single(m_Backend.Quads);

        // World (2, 1) is 1 unit right of and 1 above the centre (100, 50): (125, 25) in y-down pixels.
        Assert.Equal([new(125, 25), new(125, 0), new(175, 0), new(175, 25)], quad.Corners);
        Assert.Same(m_Texture, quad.Texture);

        // Flipping mirrors around the pivot, not around the sprite's middle: x from 125 to 175
        // becomes 75 to 125. A single quad again also shows that a step starts a fresh record.
        r.FlipX = true;
        m_World.Step(1f / 60f);
        Assert.Equal(new Rect(75, 0, 50, 25), Assert.Single(m_Backend.Quads).Bounds);
    }

    [Fact]
    public void AMeshDrawsItsTrianglesWithTheSharedMaterialsTextureAndMissingColoursWhite()
    {
        var obj = new SceneObject("m", m_World, null);
        obj.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        obj.AddComponent<MeshFilter>().Mesh = new Mesh
        {
            Vertices = [new(1, 0, 0), new(1, 1, 0), new(2, 0, 0)],
            Uv = [new(0, 0), new(0, 1), new(1, 0)],
        };
        // Triangles are set after Vertices because the setter checks the indices against them, as
        // the throwing cases below show.
        obj.GetComponent<MeshFilter>()!.Mesh.Triangles = [0, 1, 2];
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        var shared = new Material(Shader.Find(ShaderLibrary.UiDefault)!) { MainTexture = m_Texture };
        r.SharedMaterial = shared;

        m_World.Step(1f / 60f);

        MeshCommand mesh = Assert.Single(m_Backend.Meshes);
        // The object's scale applies before the camera: (1, 1) becomes (2, 2), then 100 + 25 * (2
        // - 1) = 125 and 50 - 25 * 2 = 0.
        Assert.Equal([new(125, 50), new(125, 0), new(175, 50)], mesh.Positions);
        Assert.Equal([Color.White, Color.White, Color.White], mesh.Colors);
        Assert.Same(m_Texture, mesh.Texture);
        Assert.Same(shared, mesh.Material);
        Assert.Null(m_Backend.CurrentMaterial); // put back after the pass

        r.Material.Color = Color.Red; // the renderer's own copy from now on
        Assert.Equal(Color.White, shared.Color);
        // Once Material has been read, SharedMaterial no longer returns the shared asset either.
        Assert.NotSame(shared, r.SharedMaterial);
        // Three vertices allow indices 0 to 2, so 3 is refused; the list after it is refused
        // because two indices make no whole triangle.
        Assert.Throws<ArgumentException>(() => obj.GetComponent<MeshFilter>()!.Mesh.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => obj.GetComponent<MeshFilter>()!.Mesh.Triangles = [0, 1]);
    }

    [Fact]
    public void ASkinnedRendererDrawsTheSkeletonMeshPerTextureAndSortsByTheSkeleton()
    {
        var scene = new SkeletonScene();
        scene.World.RenderBackend = m_Backend;
        World.Current = scene.World;
        new SceneObject("camera", scene.World, null).AddComponent<Camera>();
        SkinnedMeshRenderer r = scene.Object.AddComponent<SkinnedMeshRenderer>();
        r.SortingLayerName = "Normal";
        scene.Step();

        // The layer was set on the renderer, yet the skeleton must carry it, since sorting goes by
        // the skeleton.
        Assert.Equal("Normal", scene.Skeleton.SortingLayerName);
        Assert.Equal(scene.Skeleton.Mesh.Submeshes.Count, m_Backend.Meshes.Count());
        MeshCommand first = m_Backend.Meshes.First();
        Assert.Same(ArmSkeleton.Texture, first.Texture);
        // A command carries the whole vertex array but just its own submesh's indices, so the
        // indices need no renumbering.
        Assert.Equal(scene.Skeleton.Mesh.Submeshes[0].IndexCount, first.Triangles.Length);
        Assert.Equal(scene.Skeleton.Mesh.VertexCount, first.Positions.Length);
    }

    [Fact]
    public void WithoutACameraNothingIsDrawnAndAFailingRendererIsLoggedWhileTheRestDraw()
    {
        using var log = new LogCapture();
        // The failing renderer comes first in the hierarchy, so the good one's quad shows that the
        // exception ended one Draw and not the pass.
        new SceneObject("bad", m_World, null).AddComponent<FailingRenderer>();
        new SceneObject("good", m_World, null).AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(m_Texture);

        m_World.Step(1f / 60f);
        Assert.Single(m_Backend.Quads);
        Assert.Contains(log.Errors, e => e.Message.Contains("FailingRenderer", StringComparison.Ordinal));

        // The object stays active: switching off the camera component is enough, and the last
        // frame's quad must be gone as well.
        m_World.FindByName("camera")!.GetComponent<Camera>()!.Enabled = false;
        m_World.Step(1f / 60f);
        Assert.Empty(m_Backend.Commands);
    }

    private sealed class FailingRenderer : Renderer
    {
        protected internal override void Draw(WorldDrawContext context) => throw new InvalidOperationException("broken");
    }
}
