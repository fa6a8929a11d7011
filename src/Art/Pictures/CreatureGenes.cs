using Art.Core;

namespace Art.Pictures;

internal enum Feature { None, Shell, Cap, Wool, Wings }

/// <summary>Everything that stays the same along an advancement line, read from the line's seed
/// (or from the species code when it names a known kind of creature).</summary>
internal sealed record CreatureGenes(int Plan, float Hue, int EyeStyle, int EarStyle, int MouthStyle, int Pattern, bool Belly, float Chub, Feature Feature = Feature.None)
{
    public const int PlanCount = 5;
    public const int Blob = 0, Beast = 1, Bird = 2, Imp = 3, Drake = 4;

    // Species the roster names: body plan, ear style (0 pointed, 1 round, 2 round even on water) and extra.
    private static readonly Dictionary<string, (int Plan, int Ears, Feature Feature)> Kinds = new(StringComparer.OrdinalIgnoreCase)
    {
        ["DRP"] = (Blob, 0, Feature.None), ["OTR"] = (Beast, 2, Feature.None), ["PNG"] = (Bird, 0, Feature.None),
        ["LZD"] = (Drake, 0, Feature.None), ["FOX"] = (Beast, 0, Feature.None), ["DKB"] = (Imp, 0, Feature.None),
        ["TRT"] = (Beast, 1, Feature.Shell), ["MOL"] = (Beast, 1, Feature.None), ["MSH"] = (Blob, 0, Feature.Cap),
        ["BRD"] = (Bird, 0, Feature.None), ["FRY"] = (Imp, 1, Feature.Wings), ["SHP"] = (Blob, 1, Feature.Wool),
    };

    public static CreatureGenes ForLine(uint line, int element, string? code = null)
    {
        var rng = new Rng(Seed.Mix(line * 0x9E3779B1u ^ (uint)element * 0x85EBCA6Bu));
        var genes = new CreatureGenes(
            Plan: rng.Int(PlanCount),
            Hue: rng.Range(-16f, 16f),
            EyeStyle: rng.Int(4),
            EarStyle: rng.Int(3),
            MouthStyle: rng.Int(3),
            Pattern: rng.Int(3),
            Belly: rng.Chance(0.7f),
            Chub: rng.Range(0.92f, 1.1f));
        if (code is { Length: >= 3 } && Kinds.TryGetValue(code[..3], out var kind))
            genes = genes with { Plan = kind.Plan, EarStyle = kind.Ears, Feature = kind.Feature };
        return genes;
    }
}
