using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>
/// One live particle as a particle system copies it out: its position (in the simulation space; world
/// space for a custom space), rotation in degrees, current size and colour, and its lifetimes.
/// </summary>
public struct Particle
{
    public Vector3 Position;

    public Vector3 Velocity;

    /// <summary>Degrees, counter-clockwise in the plane of the screen.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    public float StartSize;

    public Color32 StartColor;

    /// <summary>Size with the size-over-lifetime factor applied.</summary>
    public float CurrentSize;

    /// <summary>Colour with the colour-over-lifetime tint applied.</summary>
    public Color32 CurrentColor;

    public float RemainingLifetime;

    public float StartLifetime;

    /// <summary>How far through its life the particle is, 0 at birth and 1 at death.</summary>
    public readonly float AgeFraction => StartLifetime > 0f ? Math.Clamp(1f - (RemainingLifetime / StartLifetime), 0f, 1f) : 1f;
}
