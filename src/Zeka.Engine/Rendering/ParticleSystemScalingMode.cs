namespace Zeka.Engine.Rendering;

/// <summary>Which transform scale a particle system follows.</summary>
public enum ParticleSystemScalingMode
{
    /// <summary>The whole hierarchy's scale: positions, speeds and sizes.</summary>
    Hierarchy = 0,

    /// <summary>Only the object's own local scale.</summary>
    Local = 1,

    /// <summary>Only the emission shape is scaled; speeds and sizes are not.</summary>
    Shape = 2,
}
