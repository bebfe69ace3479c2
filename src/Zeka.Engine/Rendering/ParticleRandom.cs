namespace Zeka.Engine.Rendering;

/// <summary>A small seeded generator, so that a system replays the same particles from the same seed.</summary>
internal struct ParticleRandom
{
    private uint m_State;

    public ParticleRandom(uint seed) => m_State = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A value in [0, 1).</summary>
    public float Next01()
    {
        // xorshift32
        uint x = m_State;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_State = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>A value in [-1, 1).</summary>
    public float NextSigned() => (Next01() * 2f) - 1f;
}
