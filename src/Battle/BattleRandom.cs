using System.Numerics;

namespace Game.Battle;

/// <summary>
/// The one random source of a battle. Its own generator (xoshiro128**) rather than System.Random, so a
/// battle replays identically from its seed on any runtime, and the server can re-run it.
/// </summary>
public sealed class BattleRandom
{
    private uint _s0, _s1, _s2, _s3;

    public int Seed { get; }

    /// <summary>How many numbers have been drawn; a cheap check that two runs stayed in step.</summary>
    public long Draws { get; private set; }

    public BattleRandom(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed;
        _s0 = SplitMix(ref x); _s1 = SplitMix(ref x); _s2 = SplitMix(ref x); _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>A fresh seed for a new battle.</summary>
    public static int NewSeed() => Random.Shared.Next();

    private static uint SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 32);
    }

    public uint NextUInt()
    {
        Draws++;
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>Uniform integer in [min, max], both inclusive.</summary>
    public int RangeInclusive(int min, int max) => max <= min ? min : (int)((long)min + RangeLong(max - (long)min + 1));

    private long RangeLong(long span) => (long)((NextUInt() * (ulong)span) >> 32);

    /// <summary>Uniform real in [0, 1], both ends included (a drop with rate 1 always falls).</summary>
    public float Value01() => (NextUInt() >> 8) / 16777215f;
}
