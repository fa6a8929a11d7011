using Fuzz;
using Fuzz.Targets;
using Xunit.Abstractions;

namespace Fuzz.Tests;

/// <summary>
/// The bounded fuzz run: every decoder on its seed corpus (the shipped tables, real replies of the
/// game's own server) and then on mutations drawn from a fixed seed, a fixed number of inputs (a
/// few seconds is only the safety stop). A fault names the input number and carries the input, so
/// the same seed reproduces it (`Fuzz.dll repro`); the longer coverage-guided run is scripts/fuzz.sh.
/// </summary>
public class BoundedFuzzTests(ITestOutputHelper output)
{
    // Inputs per target: the preferences target writes a file per input and is the slow one.
    public static TheoryData<string, int> Targets() => new()
    {
        { "reply", 100_000 },
        { "cipher", 100_000 },
        { "savedrecord", 100_000 },
        { "preferences", 6_000 },
        { "tables", 100_000 },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Decoder_survives_its_seeds_and_seeded_mutations(string name, int inputs)
    {
        var result = Campaign.Run(AllTargets.Create(name), new CampaignOptions
        {
            Seed = 29,
            Inputs = inputs,
            Duration = TimeSpan.FromSeconds(8),
            InputTimeout = TimeSpan.FromSeconds(5),
            FindingsFolder = Path.Combine(Path.GetTempPath(), "fuzz-findings"),
        });
        output.WriteLine(result.ToString());
        Assert.True(result.Finding is null, result.Finding?.ToString());
        Assert.True(result.Executed > result.Seeds, $"only {result.Executed} inputs ran");
    }

    /// <summary>The seeds are real, good input: each must decode, or the run would fuzz nothing but refusals.</summary>
    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_seed_decodes(string name, int _)
    {
        var target = AllTargets.Create(name);
        foreach (var seed in target.Seeds().Where(s => !s.Name.Contains(".fatal", StringComparison.Ordinal)))
        {
            var before = target.Accepted;
            target.Run(seed.Data);
            Assert.True(target.Accepted == before + 1, $"{name} seed {seed.Name} did not decode");
        }
    }
}
