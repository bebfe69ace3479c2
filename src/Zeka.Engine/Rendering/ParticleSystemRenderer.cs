using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Rendering;

/// <summary>
/// Draws the particles of the particle system on its object as quads in the plane of the screen.
/// A billboard is a square of the particle's size centred on it, turned by its rotation. A stretched
/// particle trails behind its position along its velocity, size × <see cref="LengthScale"/> plus speed ×
/// <see cref="VelocityScale"/> long and size wide. The horizontal and vertical billboards of a 2D view
/// face the camera like billboards.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private Particle[] m_Particles = [];

    public ParticleSystemRenderMode RenderMode { get; set; }

    public float LengthScale { get; set; } = 2f;

    public float VelocityScale { get; set; }

    /// <summary>
    /// World corners of a particle's quad, bottom-left, top-left, top-right, bottom-right as seen
    /// unrotated, for a particle copied out of <paramref name="system"/>.
    /// </summary>
    public void GetQuad(ParticleSystem system, in Particle particle, Span<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (corners.Length < 4)
        {
            throw new ArgumentException("A quad has four corners.", nameof(corners));
        }

        bool local = system.SimulationSpace == ParticleSystemSimulationSpace.Local;
        Transform t = system.Transform;
        Vector3 centre = local ? t.TransformPoint(particle.Position) : particle.Position;
        Vector3 velocity = local ? Vector3.Transform(particle.Velocity, t.Rotation) : particle.Velocity;
        float size = particle.CurrentSize;
        if (local)
        {
            Vector3 scale = system.ScalingMode == ParticleSystemScalingMode.Local ? t.LocalScale : t.LossyScale;
            size *= MathF.Abs(scale.X);
        }

        float h = size * 0.5f;
        if (RenderMode == ParticleSystemRenderMode.Stretch)
        {
            var v = new Vector2(velocity.X, velocity.Y);
            float speed = v.Length();
            Vector2 axis = speed > 1e-6f ? v / speed : Vector2.UnitY;
            float length = (size * LengthScale) + (speed * VelocityScale);
            var across = new Vector3(axis.Y * h, -axis.X * h, 0f);
            var back = new Vector3(-axis.X * length, -axis.Y * length, 0f);
            corners[0] = centre + back - across;
            corners[1] = centre - across;
            corners[2] = centre + across;
            corners[3] = centre + back + across;
            return;
        }

        float theta = particle.Rotation * (MathF.PI / 180f);
        var right = new Vector3(h * MathF.Cos(theta), h * MathF.Sin(theta), 0f);
        var up = new Vector3(-right.Y, right.X, 0f);
        corners[0] = centre - right - up;
        corners[1] = centre - right + up;
        corners[2] = centre + right + up;
        corners[3] = centre + right - up;
    }

    protected internal override void Draw(WorldDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // A hidden material draws nothing: skip the copy and the quads (a UI effect shows the particles instead).
        if (GetComponent<ParticleSystem>() is not { } system || system.ParticleCount == 0
            || SharedMaterial?.Shader.Name == ShaderLibrary.UiParticlesHidden)
        {
            return;
        }

        // Kept at the system's maximum, so drawing every frame allocates nothing.
        if (m_Particles.Length < system.MaxParticles)
        {
            m_Particles = new Particle[system.MaxParticles];
        }

        int count = system.GetParticles(m_Particles);
        Texture2D? texture = SharedMaterial?.MainTexture;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < count; i++)
        {
            GetQuad(system, m_Particles[i], corners);
            context.DrawQuad(corners, Matrix4x4.Identity, texture, new Rect(0f, 0f, 1f, 1f), m_Particles[i].CurrentColor);
        }
    }
}
