namespace Art.Core;

/// <summary>Stable hashing and a small PRNG so every path always draws the same picture.</summary>
public static class Seed
{
    public static uint Of(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            h ^= c;
            h *= 16777619;
        }
        return Mix(h);
    }

    public static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }
}

/// <summary>Xorshift generator; never the shared Random, whose sequence may change between runtimes.</summary>
public sealed class Rng(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    public float Float() => (Next() >> 8) / 16777216f;

    public float Range(float min, float max) => min + (max - min) * Float();

    public int Int(int maxExclusive) => (int)(Next() % (uint)maxExclusive);

    public bool Chance(float p) => Float() < p;
}
