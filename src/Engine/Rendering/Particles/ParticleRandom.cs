namespace Engine.Rendering.Particles;

/// <summary>A small, allocation-free random source for particles, seeded from the world's random.</summary>
internal struct ParticleRandom
{
    private uint state;

    public ParticleRandom(uint seed)
    {
        state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float NextFloat()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16_777_216f);
    }

    public float Range(float min, float max) => min + (max - min) * NextFloat();
}
