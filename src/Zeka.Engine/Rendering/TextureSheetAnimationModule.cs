namespace Zeka.Engine.Rendering;

/// <summary>Animates particles through the tiles of a texture sheet over their lifetime.</summary>
[Serializable]
public sealed class TextureSheetAnimationModule
{
    private int m_TilesX = 1;
    private int m_TilesY = 1;

    public bool Enabled { get; set; }

    /// <summary>Columns of the sheet, at least 1.</summary>
    public int TilesX
    {
        get => m_TilesX;
        set => m_TilesX = Math.Max(1, value);
    }

    /// <summary>Rows of the sheet, at least 1; row 0 is the bottom row.</summary>
    public int TilesY
    {
        get => m_TilesY;
        set => m_TilesY = Math.Max(1, value);
    }

    public ParticleSystemAnimationMode AnimationMode { get; set; }

    /// <summary>How many times the frames run over a particle's lifetime.</summary>
    public float CycleCount { get; set; } = 1f;

    /// <summary>The row used in single-row mode.</summary>
    public int RowIndex { get; set; }

    /// <summary>The frame a particle shows at a fraction of its life in [0, 1).</summary>
    public int FrameAt(float lifeFraction)
    {
        int frames = m_TilesX * m_TilesY;
        float t = lifeFraction * CycleCount;
        t -= MathF.Floor(t);
        int frame = AnimationMode switch
        {
            ParticleSystemAnimationMode.WholeSheet => (int)MathF.Floor(t * frames),
            ParticleSystemAnimationMode.SingleRow => (int)MathF.Floor(t * m_TilesX) + (RowIndex * m_TilesX),
            _ => 0,
        };
        frame %= frames;
        return frame < 0 ? frame + frames : frame;
    }
}
