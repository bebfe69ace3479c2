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
public sealed class ParticleSystemRenderer : Behaviour
{
    private Material? m_SharedMaterial;
    private bool m_OwnsMaterial;

    public ParticleSystemRenderMode RenderMode { get; set; }

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => m_SharedMaterial;
        set
        {
            m_SharedMaterial = value;
            m_OwnsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: reading it first copies a shared material, so changes stay on this
    /// renderer; setting it replaces the shared one too.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (!m_OwnsMaterial && m_SharedMaterial is { } shared)
            {
                m_SharedMaterial = new Material(shared);
                m_OwnsMaterial = true;
            }

            return m_SharedMaterial;
        }

        set
        {
            m_SharedMaterial = value;
            m_OwnsMaterial = value is not null;
        }
    }

    public float LengthScale { get; set; } = 2f;

    public float VelocityScale { get; set; }

    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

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
}
