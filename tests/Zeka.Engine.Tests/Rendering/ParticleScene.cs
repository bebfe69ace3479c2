/*
 * Gives the particle tests a common starting point: the constructor silences the emitter, a test
 * then sets just what it needs, Step advances the world and Particles takes a snapshot.
 */
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Rendering;

/// <summary>A world holding one particle system with a still, shape-less emitter, stepped at 1/60 s.</summary>
internal sealed class ParticleScene
{
    public const float Frame = 1f / 60f;

    public ParticleScene()
    {
        World = new World();
        World.Current = World;
        Object = new SceneObject("fx", World, null);
        System = Object.AddComponent<ParticleSystem>();
        // With no rate, particles come only from Emit or bursts, and the 10 s lifetime below spans
        // 600 frames.
        System.EmissionRate = 0f;
        System.StartSpeed = 0f;
        System.ShapeAngle = 0f;
        System.StartLifetime = 10f;
    }

    public World World { get; }

    public SceneObject Object { get; }

    public ParticleSystem System { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    public Particle[] Particles()
    {
        // Sized to the live count, so Assert.Single on the result also checks how many particles
        // exist.
        var buffer = new Particle[System.ParticleCount];
        System.GetParticles(buffer);
        return buffer;
    }
}
