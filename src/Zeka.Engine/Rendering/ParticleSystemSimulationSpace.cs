namespace Zeka.Engine.Rendering;

/// <summary>The space particles live in once emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local = 0,

    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World = 1,

    /// <summary>Particles move with <see cref="ParticleSystem.CustomSimulationSpace"/>.</summary>
    Custom = 2,
}
