namespace Zeka.Engine.Rendering;

/// <summary>Which frames of a texture sheet a particle runs through.</summary>
public enum ParticleSystemAnimationMode
{
    /// <summary>Every tile, row by row.</summary>
    WholeSheet = 0,

    /// <summary>The tiles of one row.</summary>
    SingleRow = 1,
}
