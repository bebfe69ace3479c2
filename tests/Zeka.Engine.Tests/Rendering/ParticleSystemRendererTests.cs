/*
 * Checks the geometry and drawing of ParticleSystemRenderer. The first two tests call GetQuad
 * directly and compare corners in world units, for billboards and for stretched particles. The
 * last one runs a whole frame with an orthographic camera and inspects the quads recorded by the
 * headless backend.
 */
using System.Numerics;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.Tests.Rendering;

public sealed class ParticleSystemRendererTests
{
    [Fact]
    public void ABillboardIsASquareAroundTheParticleTurnedByItsRotation()
    {
        var scene = new ParticleScene();
        ParticleSystemRenderer renderer = scene.Object.AddComponent<ParticleSystemRenderer>();
        scene.Object.Transform.Position = new Vector3(100f, 50f, 0f);
        scene.System.StartSize = 10f;
        scene.System.Emit(1);
        Span<Vector3> corners = stackalloc Vector3[4];

        // Size 10 around (100, 50) reaches 5 each way: corner 0 is the bottom left and corner 2
        // the top right.
        renderer.GetQuad(scene.System, scene.Particles()[0], corners);
        Assert.Equal(new Vector3(95f, 45f, 0f), corners[0]);
        Assert.Equal(new Vector3(105f, 55f, 0f), corners[2]);

        // Only this copy is turned. A quarter turn counter-clockwise takes the offset (-5, -5) to
        // (5, -5), hence (105, 45) for corner 0, within rounding of the sine and cosine.
        Particle turned = scene.Particles()[0] with { Rotation = 90f };
        renderer.GetQuad(scene.System, turned, corners);
        AssertNear(new Vector3(105f, 45f, 0f), corners[0]);
    }

    [Fact]
    public void AStretchedParticleTrailsBehindAlongItsVelocity()
    {
        var scene = new ParticleScene();
        ParticleSystemRenderer renderer = scene.Object.AddComponent<ParticleSystemRenderer>();
        renderer.RenderMode = ParticleSystemRenderMode.Stretch;
        renderer.LengthScale = 3f;
        renderer.VelocityScale = 0.5f;
        scene.System.StartSize = 2f;
        scene.System.StartSpeed = 4f; // straight up
        scene.System.Emit(1);
        Span<Vector3> corners = stackalloc Vector3[4];

        renderer.GetQuad(scene.System, scene.Particles()[0], corners);
        // The head stays at the particle, y = 0, and the tail lies 8 units below it. Size 2 sets
        // the width, 1 to either side.
        AssertNear(new Vector3(-1f, -8f, 0f), corners[0]); // 2 × 3 + 4 × 0.5 behind
        AssertNear(new Vector3(-1f, 0f, 0f), corners[1]);
        AssertNear(new Vector3(1f, 0f, 0f), corners[2]);
    }

    [Fact]
    public void TheWorldPassDrawsOneQuadPerLiveParticleWithItsMaterial()
    {
        var scene = new ParticleScene();
        var backend = new HeadlessRenderBackend();
        scene.World.RenderBackend = backend;
        scene.World.Screen.Width = 200;
        scene.World.Screen.Height = 100;
        var eye = new Zeka.Engine.Scene.SceneObject("camera", scene.World, null);
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        // The view is 2 × 2 = 4 units high on a 100 pixel screen, which gives the scale.
        eye.AddComponent<Camera>().OrthographicSize = 2f; // 25 pixels per unit
        ParticleSystemRenderer renderer = scene.Object.AddComponent<ParticleSystemRenderer>();
        var texture = new Texture2D(4, 4);
        renderer.SharedMaterial = new Material(Shader.Find(ShaderLibrary.UiDefault)!) { MainTexture = texture };
        scene.System.StartColor = Color.Red;
        scene.System.Emit(3);

        scene.Step();

        // Copied out because Quads reflects the latest render only, as the empty list after the
        // second step shows.
        QuadCommand[] quads = backend.Quads.ToArray();
        Assert.Equal(3, quads.Length);
        Assert.All(quads, q => Assert.Same(renderer.SharedMaterial, q.Material));
        Assert.All(quads, q => Assert.Same(texture, q.Texture));
        Assert.Equal(Color.Red, quads[0].Color);
        // The centre of the 200 × 100 screen is (100, 50); half of 25 pixels off each way gives
        // 87.5 and 37.5.
        Assert.Equal(new Rect(87.5f, 37.5f, 25f, 25f), quads[0].Bounds); // a unit square at the centre

        // The three particles are still alive here, so the empty list comes from the hidden shader
        // alone.
        renderer.SharedMaterial = new Material(Shader.Find(ShaderLibrary.UiParticlesHidden)!);
        scene.Step();
        Assert.Empty(backend.Quads);
    }

    /// <summary>
    /// The corners pass through float trigonometry and normalisation, so they are compared by
    /// distance and not for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
