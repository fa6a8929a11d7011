using Art.Core;

namespace Art.Pictures;

/// <summary>Everything that stays the same along an advancement line, read from the line's seed.</summary>
internal sealed record CreatureGenes(int Plan, float Hue, int EyeStyle, int EarStyle, int MouthStyle, int Pattern, bool Belly, float Chub)
{
    public const int PlanCount = 5;

    public static CreatureGenes ForLine(uint line, int element)
    {
        var rng = new Rng(Seed.Mix(line * 0x9E3779B1u ^ (uint)element * 0x85EBCA6Bu));
        return new CreatureGenes(
            Plan: rng.Int(PlanCount),
            Hue: rng.Range(-16f, 16f),
            EyeStyle: rng.Int(4),
            EarStyle: rng.Int(3),
            MouthStyle: rng.Int(3),
            Pattern: rng.Int(3),
            Belly: rng.Chance(0.7f),
            Chub: rng.Range(0.92f, 1.1f));
    }
}
