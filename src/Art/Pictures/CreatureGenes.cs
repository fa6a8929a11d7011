using Art.Core;

namespace Art.Pictures;

internal enum Feature { None, Shell, Cap, Wool, Wings }

/// <summary>Everything that stays the same along an advancement line, read from the line's seed
/// (or from the species code when it names a known kind of creature).</summary>
internal sealed record CreatureGenes(int Plan, float Hue, int EyeStyle, int EarStyle, int MouthStyle, int Pattern, bool Belly, float Chub, Feature Feature = Feature.None, float Saturation = 1f, float Value = 1f)
{
    public const int PlanCount = 5;
    public const int Blob = 0, Beast = 1, Bird = 2, Imp = 3, Drake = 4;

    // Species the roster names: body plan, ear style (0 pointed, 1 round, 2 round even on water) and extra.
    // Hue, saturation and value tune the element's palette so kinds of one element stay apart.
    private static readonly Dictionary<string, (int Plan, int Ears, Feature Feature, float Hue, float Sat, float Val)> Kinds = new(StringComparer.OrdinalIgnoreCase)
    {
        ["DRP"] = (Blob, 0, Feature.None, 8, 1f, 1f), ["OTR"] = (Beast, 2, Feature.None, -10, 0.9f, 0.95f), ["PNG"] = (Bird, 0, Feature.None, 14, 0.8f, 1f),
        ["LZD"] = (Drake, 0, Feature.None, 0, 1f, 1f), ["FOX"] = (Beast, 0, Feature.None, 14, 1f, 1f), ["DKB"] = (Imp, 0, Feature.None, -10, 1f, 0.95f),
        ["TRT"] = (Beast, 1, Feature.Shell, 28, 0.8f, 0.92f), ["MOL"] = (Beast, 1, Feature.None, -18, 0.7f, 0.72f), ["MSH"] = (Blob, 0, Feature.Cap, 4, 0.55f, 1.08f),
        ["BRD"] = (Bird, 0, Feature.None, -14, 1f, 1f), ["FRY"] = (Imp, 1, Feature.Wings, 18, 0.8f, 1.05f), ["SHP"] = (Blob, 1, Feature.Wool, 0, 0.6f, 1.05f),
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
        if (KindOf(code) is { } kind)
            genes = genes with { Plan = kind.Plan, EarStyle = kind.Ears, Feature = kind.Feature, Hue = kind.Hue, Saturation = kind.Sat, Value = kind.Val };
        return genes;
    }

    /// <summary>The kind a species code names: its first three letters, or the three after a leading
    /// "M" (the monster table's spelling of the same species).</summary>
    private static (int Plan, int Ears, Feature Feature, float Hue, float Sat, float Val)? KindOf(string? code)
    {
        if (code is not { Length: >= 3 }) return null;
        if (Kinds.TryGetValue(code[..3], out var kind)) return kind;
        if (code.Length >= 4 && (code[0] == 'M' || code[0] == 'm') && Kinds.TryGetValue(code[1..4], out kind)) return kind;
        return null;
    }
}
