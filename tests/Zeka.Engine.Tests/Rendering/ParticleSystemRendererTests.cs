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

        renderer.GetQuad(scene.System, scene.Particles()[0], corners);
        Assert.Equal(new Vector3(95f, 45f, 0f), corners[0]);
        Assert.Equal(new Vector3(105f, 55f, 0f), corners[2]);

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
        AssertNear(new Vector3(-1f, -8f, 0f), corners[0]); // 2 × 3 + 4 × 0.5 behind
        AssertNear(new Vector3(-1f, 0f, 0f), corners[1]);
        AssertNear(new Vector3(1f, 0f, 0f), corners[2]);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
