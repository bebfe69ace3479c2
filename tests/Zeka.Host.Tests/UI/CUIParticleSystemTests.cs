/*
 * Checks the mesh that CUIParticleSystem builds from a ParticleSystem on the same object: corners,
 * texture coordinates, space conversion, material handling and allocations. Most tests use Effect,
 * which sets up a silent, motionless emitter, so that the particles come from explicit Emit calls
 * and their corners can be worked out by hand. Effect adds a Probe, a subclass that opens the
 * graphic's inherited mesh and initialisation to the tests, and Probe.Build rebuilds the mesh and
 * returns a copy of its vertices. The tests of initialisation, of sprites and of a missing system
 * put their own objects together.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.UI;

namespace Zeka.Host.Tests.UI;

public sealed class CUIParticleSystemTests
{
    /// <summary>
    /// Corners run bottom left, top left, top right, bottom right before turning. A size of 10
    /// gives 5 to each side. A stretched quad starts at the particle and reaches 10 × 2 = 20 along
    /// its length. A rotation of 90 turns clockwise, (x, y) to (y, -x), so (-5, 20) becomes (20,
    /// 5).
    /// </summary>
    public static TheoryData<string, ParticleSystemRenderMode, float, Vector2[]> Corners => new()
    {
        { "billboard", ParticleSystemRenderMode.Billboard, 0f, [new(-5, -5), new(-5, 5), new(5, 5), new(5, -5)] },
        { "billboard turned", ParticleSystemRenderMode.Billboard, 90f, [new(-5, 5), new(5, 5), new(5, -5), new(-5, -5)] },
        { "stretched", ParticleSystemRenderMode.Stretch, 0f, [new(-5, 0), new(-5, 20), new(5, 20), new(5, 0)] },
        { "stretched turned", ParticleSystemRenderMode.Stretch, 90f, [new(0, 5), new(20, 5), new(20, -5), new(0, -5)] },
    };

    /// <summary>
    /// Each vector holds the left, lower, right and upper edge of a tile on a sheet 4 wide and 2
    /// high. The whole sheet gives floor(0.5 × 8) = 4, the first tile of row 1; a single row gives
    /// 1 × 4 + floor(0.25 × 4) = 5. A mode outside the two named ones stays on frame 0 at any age.
    /// </summary>
    public static TheoryData<ParticleSystemAnimationMode, int, float, Vector4> SheetFrames => new()
    {
        { ParticleSystemAnimationMode.WholeSheet, 0, 0.5f, new(0f, 0.5f, 0.25f, 1f) }, // frame 4
        { ParticleSystemAnimationMode.WholeSheet, 0, 0f, new(0f, 0f, 0.25f, 0.5f) },
        { ParticleSystemAnimationMode.SingleRow, 1, 0.25f, new(0.25f, 0.5f, 0.5f, 1f) }, // frame 5
        { (ParticleSystemAnimationMode)3, 0, 0.75f, new(0f, 0f, 0.25f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void EachParticleGetsAQuadByTheRenderMode(string name, ParticleSystemRenderMode mode, float rotation, Vector2[] expected)
    {
        using var fx = new Effect();
        fx.System.StartRotation = rotation;
        fx.Graphic.particleRenderer!.RenderMode = mode;
        fx.Graphic.particleRenderer.LengthScale = 2f;
        fx.System.Emit(1);

        UIVertex[] quad = fx.Build();
        Assert.Equal(4, quad.Length);
        for (int i = 0; i < 4; i++)
        {
            AssertNear(expected[i], quad[i].Position, $"{name} corner {i}");
        }

        // Texture coordinates belong to the corners, not to screen directions, so rotation and
        // stretching leave them as they are.
        Assert.Equal([new(0, 0), new(0, 1), new(1, 1), new(1, 0)], quad.Select(v => v.Uv0));
    }

    [Theory]
    [MemberData(nameof(SheetFrames))]
    public void ATextureSheetPicksTheFrameOfTheParticlesAge(ParticleSystemAnimationMode mode, int row, float age, Vector4 uv)
    {
        using var fx = new Effect(sheet =>
        {
            sheet.Enabled = true;
            sheet.TilesX = 4;
            sheet.TilesY = 2;
            sheet.AnimationMode = mode;
            sheet.RowIndex = row;
        });
        // With a lifetime of 2, simulating age × 2 seconds brings the particle to that share of
        // its life.
        fx.System.StartLifetime = 2f;
        fx.System.Emit(1);
        fx.System.Simulate(age * 2f, false, false);

        UIVertex[] quad = fx.Build();
        AssertNear(new Vector2(uv.X, uv.Y), quad[0].Uv0, "corner 0");
        AssertNear(new Vector2(uv.X, uv.W), quad[1].Uv0, "corner 1");
        AssertNear(new Vector2(uv.Z, uv.W), quad[2].Uv0, "corner 2");
        AssertNear(new Vector2(uv.Z, uv.Y), quad[3].Uv0, "corner 3");
    }

    [Theory]
    [InlineData(ParticleSystemScalingMode.Local, 1f, 40f, -30f)]
    [InlineData(ParticleSystemScalingMode.Shape, 1f, 40f, -30f)]
    [InlineData(ParticleSystemScalingMode.Local, 2f, 20f, -15f)] // the doubled canvas halves graphic units
    [InlineData(ParticleSystemScalingMode.Shape, 2f, 10f, -7.5f)] // and the shape mode halves them again
    public void WorldSpaceParticlesAreTurnedIntoTheGraphicsSpace(ParticleSystemScalingMode mode, float canvasScale, float x, float y)
    {
        using var fx = new Effect();
        // The canvas scale has to be applied before Emit, since the particle keeps the world
        // position it was born at.
        CanvasScaler scaler = fx.Ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = canvasScale;
        fx.Ui.Canvas.ApplyScreen();
        fx.System.SimulationSpace = ParticleSystemSimulationSpace.World;
        fx.System.ScalingMode = mode;
        fx.System.Emit(1); // at the graphic's world position
        // Moving the graphic by (-40, 30) leaves the particle at (40, -30) relative to it. A
        // canvas scale of 2 makes that (20, -15), and the shape mode (10, -7.5).
        fx.Graphic.Transform.Position += new Vector3(-40f, 30f, 0f);

        UIVertex[] quad = fx.Build();
        // The mean of two opposite corners is the particle's centre, whatever the quad's size.
        AssertNear(new Vector2(x, y), (quad[0].Position + quad[2].Position) / 2f, "centre");
    }

    [Fact]
    public void InitialisationHidesTheSystemsRendererAndTakesItsTexture()
    {
        using var ui = new UiWorld();
        RectTransform box = ui.Box("fx", 500, 500, 100, 100);
        var texture = new Texture2D(8, 8) { Name = "spark" };
        ParticleSystem system = box.SceneObject.AddComponent<ParticleSystem>();
        system.ScalingMode = ParticleSystemScalingMode.Hierarchy;
        ParticleSystemRenderer renderer = box.SceneObject.AddComponent<ParticleSystemRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find(ShaderLibrary.UiDefault)!) { MainTexture = texture };

        // Adding the graphic initialises it at once, so the system, the renderer and its material
        // must be in place by now. The texture has to be read from that material before the hidden
        // one replaces it.
        CUIParticleSystem graphic = box.SceneObject.AddComponent<CUIParticleSystem>();

        Assert.True(graphic.Enabled);
        Assert.Same(texture, graphic.particleTexture);
        Assert.Same(texture, graphic.MainTexture);
        Assert.Equal(ShaderLibrary.UiParticlesHidden, renderer.SharedMaterial!.Shader.Name);
        Assert.Equal(ParticleSystemScalingMode.Local, system.ScalingMode);
    }

    [Fact]
    public void ACloneClipsApartFromItsOriginalButSharesAnAssignedMaterial()
    {
        using var fx = new Effect();
        CUIParticleSystem copy = SceneObject.Instantiate(fx.Graphic.SceneObject, fx.Ui.Root).GetComponent<CUIParticleSystem>()!;
        // A material the graphic made for itself is not shared with a clone, so clipping one
        // leaves the other alone; a material assigned from outside is kept by reference.
        Assert.NotSame(fx.Graphic.Material, copy.Material);
        Assert.Equal(ShaderLibrary.UiParticlesClip, copy.Material!.Shader.Name);

        var assigned = new Material(Shader.Find(ShaderLibrary.UiParticlesClip)!);
        fx.Graphic.Material = assigned;
        Assert.Same(assigned, SceneObject.Instantiate(fx.Graphic.SceneObject, fx.Ui.Root).GetComponent<CUIParticleSystem>()!.Material);
    }

    [Fact]
    public void WithoutAParticleSystemTheGraphicDisablesItselfAndDrawsNothing()
    {
        using var ui = new UiWorld();
        RectTransform box = ui.Box("fx", 500, 500, 100, 100);
        CUIParticleSystem graphic = box.SceneObject.AddComponent<CUIParticleSystem>();
        // Frames are stepped so that an attempt to draw would reach the recording backend.
        ui.Step(2);

        Assert.False(graphic.Enabled);
        Assert.Empty(ui.Backend.Meshes);
    }

    [Fact]
    public void WithNeitherTextureNorSpriteQuadsAreWhiteAndTheRectangleStaysEmpty()
    {
        using var fx = new Effect(texture: false);
        fx.System.Emit(1);

        Assert.Null(fx.Graphic.MainTexture);
        Assert.All(fx.Build(), v => Assert.Equal(Vector2.Zero, v.Uv0));
    }

    [Fact]
    public void ASpriteGivesItsOuterTextureRectangle()
    {
        using var ui = new UiWorld();
        RectTransform box = ui.Box("fx", 500, 500, 100, 100);
        box.SceneObject.AddComponent<ParticleSystem>();
        var texture = new Texture2D(64, 32);
        Probe graphic = box.SceneObject.AddComponent<Probe>();
        graphic.particleSprite = new Sprite(texture, new Rect(16, 8, 16, 16), new Vector2(0.5f, 0.5f));
        // The sprite was set after the component had initialised, so initialisation has to run
        // again to pick it up.
        graphic.Reinitialize();
        // Clearing first makes the emitted particle the only one, so the first four vertices are
        // its quad.
        graphic.System.Clear();
        graphic.System.Emit(1);

        UIVertex[] quad = graphic.Build();
        Assert.Same(texture, graphic.MainTexture);
        // The rectangle starts at (16, 8) and ends at (32, 24) in a 64 × 32 texture: 16 / 64 and 8
        // / 32 here, 32 / 64 and 24 / 32 for the opposite corner.
        Assert.Equal(new Vector2(0.25f, 0.25f), quad[0].Uv0);
        Assert.Equal(new Vector2(0.5f, 0.75f), quad[2].Uv0);
    }

    [Fact]
    public void AnInactiveObjectBuildsAnEmptyMesh()
    {
        using var fx = new Effect();
        fx.System.Emit(3);
        Assert.Equal(12, fx.Build().Length);

        // The particles still exist; the inactive object alone must empty the mesh.
        fx.Graphic.SceneObject.SetActive(false);
        Assert.Empty(fx.Build());
    }

    [Fact]
    public void TheEffectRunsOnUnscaledTimeAndIsDrawnMaskedWithItsParticleColours()
    {
        using var fx = new Effect();
        // With scaled time stopped, particles can appear only if the graphic advances the system
        // by unscaled time.
        fx.Ui.World.Time.TimeScale = 0f;
        fx.System.EmissionRate = 60f;
        fx.System.StartColor = new Color(1f, 0f, 0f, 0.5f);
        // Effect leaves the system stopped, so it must be started for the emission rate to count.
        fx.System.Play();
        RectMask mask = fx.Ui.Box("mask", 0, 0, 300, 300).SceneObject.AddComponent<RectMask>();
        fx.Graphic.Transform.SetParent(mask.Transform, true);

        fx.Ui.Step(10);

        // Ten frames of 1/60 s at 60 particles a second give 10; 9 allows for rounding in the
        // summed time.
        Assert.InRange(fx.System.ParticleCount, 9, 10); // not doubled by the system's own update
        MeshCommand mesh = Assert.Single(fx.Ui.Backend.Meshes);
        Assert.Equal(fx.System.ParticleCount * 4, mesh.Positions.Length);
        // The clip is measured from the top of the 1000 high screen, so a 300 high mask at the
        // bottom starts at 1000 - 300 = 700.
        Assert.Equal(new Rect(0f, 700f, 300f, 300f), mesh.Clip);
        // Vertex colours are held in bytes: an alpha of 0.5 is 127.5 of 255 and is stored as 128.
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), mesh.Colors[0]);
        Assert.Same(fx.Graphic.Material, mesh.Material);
        Assert.Same(fx.Graphic.particleTexture, mesh.Texture);
    }

    [Fact]
    public void AThousandParticlesSimulatedAndRebuiltPerFrameAllocateNothing()
    {
        using var fx = new Effect();
        fx.System.MaxParticles = 1000;
        // Initialisation runs again so that the graphic takes up the raised particle limit.
        fx.Graphic.Reinitialize();
        // Particles that outlive the test keep the count at 1000, hence the 4000 vertices at the
        // end.
        fx.System.StartLifetime = 100f;
        fx.System.StartSpeed = 10f;
        fx.System.ShapeAngle = 40f;
        fx.System.Emit(1000);
        // A recording backend would store each mesh and so allocate; this one keeps nothing, which
        // leaves only the graphic's and the world's own work in the count.
        fx.Ui.World.RenderBackend = new DiscardingBackend();
        // Two frames let the buffers reach their size before the measurement.
        fx.Ui.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Ui.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4000, fx.Graphic.Built.CurrentVertCount);
    }

    private static void AssertNear(Vector2 expected, Vector3 actual, string what) => AssertNear(expected, new Vector2(actual.X, actual.Y), what);

    /// <summary>
    /// Rotation and scaling go through floating point, so points within 0.001 of each other count
    /// as equal.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    /// <summary>A still emitter of size-10 particles under a UI particle graphic at the screen centre.</summary>
    private sealed class Effect : IDisposable
    {
        /// <summary>
        /// The order matters: the system is configured before the graphic is added, because the
        /// graphic looks for it while initialising. The texture is assigned afterwards and
        /// therefore needs a second initialisation. Ui is ready at this point, since property
        /// initialisers run before the constructor's body.
        /// </summary>
        public Effect(Action<TextureSheetAnimationModule>? sheet = null, bool texture = true)
        {
            RectTransform box = Ui.Box("fx", 500, 500, 100, 100);
            box.Pivot = new Vector2(0.5f, 0.5f);
            System = box.SceneObject.AddComponent<ParticleSystem>();
            // No play on awake, a stop and a rate of zero leave Emit as the only source of
            // particles; zero speed and angle keep them at the emitter.
            System.PlayOnAwake = false;
            System.Stop();
            System.EmissionRate = 0f;
            System.StartSpeed = 0f;
            System.ShapeAngle = 0f;
            System.StartSize = 10f;
            System.StartLifetime = 10f;
            sheet?.Invoke(System.TextureSheetAnimation);
            Graphic = box.SceneObject.AddComponent<Probe>();
            if (texture)
            {
                Graphic.particleTexture = new Texture2D(4, 4);
                Graphic.Reinitialize();
            }
        }

        public UiWorld Ui { get; } = new();

        public ParticleSystem System { get; }

        public Probe Graphic { get; }

        public UIVertex[] Build() => Graphic.Build();

        public void Dispose() => Ui.Dispose();
    }

    private sealed class Probe : CUIParticleSystem
    {
        /// <summary>
        /// Gives the mesh as the last frame left it, without the rebuild and the array that Build
        /// would add to an allocation count.
        /// </summary>
        public VertexHelper Built => Mesh;

        public ParticleSystem System => GetComponent<ParticleSystem>()!;

        public void Reinitialize() => Initialize();

        /// <summary>
        /// Rebuilds first, so the result reflects the system's present particles. The vertices are
        /// copied out because the mesh is reused by the next rebuild.
        /// </summary>
        public UIVertex[] Build()
        {
            Rebuild();
            var vertices = new UIVertex[Mesh.CurrentVertCount];
            for (int i = 0; i < vertices.Length; i++)
            {
                vertices[i] = Mesh.GetVertex(i);
            }

            return vertices;
        }
    }

    private sealed class DiscardingBackend : IRenderBackend
    {
        public void BeginFrame(Color clearColor)
        {
        }

        public void DrawQuad(ReadOnlySpan<Vector2> corners, Texture2D? texture, Rect uv, Color color)
        {
        }

        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
        {
        }

        public void SetClip(Rect? clip)
        {
        }

        public Vector2 MeasureText(string text, float fontSize) => Vector2.Zero;

        public void EndFrame()
        {
        }
    }
}
