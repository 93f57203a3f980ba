namespace DuskHouse.Engine;

/// <summary>A small seeded generator so every synthesized clip comes out sample-for-sample the same on every run.</summary>
internal struct SynthRandom
{
    uint state;

    public SynthRandom(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A seed from a clip name that does not change between runs (unlike string hash codes).</summary>
    public static SynthRandom For(string name)
    {
        uint h = 2166136261u;
        foreach (char c in name)
            h = (h ^ c) * 16777619u;
        return new SynthRandom(h);
    }

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float Bipolar() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();
}
