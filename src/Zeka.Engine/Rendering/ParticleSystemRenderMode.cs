namespace Zeka.Engine.Rendering;

/// <summary>How a particle system renderer shapes each particle's quad.</summary>
public enum ParticleSystemRenderMode
{
    /// <summary>A square centred on the particle, facing the camera.</summary>
    Billboard = 0,

    /// <summary>Stretched along the particle's velocity by the length scale.</summary>
    Stretch = 1,

    /// <summary>Flat in the horizontal plane, stretched along the particle's up direction.</summary>
    HorizontalBillboard = 2,

    /// <summary>Upright, stretched along the particle's up direction.</summary>
    VerticalBillboard = 3,
}
