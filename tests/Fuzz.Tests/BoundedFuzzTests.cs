using Fuzz;
using Fuzz.Targets;
using Xunit.Abstractions;

namespace Fuzz.Tests;

/// <summary>
/// The bounded fuzz run: every decoder on its seed corpus (the shipped tables, real replies of the
/// game's own server) and then on mutations drawn from a fixed seed, a fixed number of inputs or a
/// few seconds, whichever ends first. A fault names the input number and carries the input, so the
/// same seed reproduces it (`fuzz repro`); the longer coverage-guided run is scripts/fuzz.sh.
/// </summary>
public class BoundedFuzzTests(ITestOutputHelper output)
{
    public static TheoryData<string> Targets() => new(AllTargets.Names);

    [Theory]
    [MemberData(nameof(Targets))]
    public void Decoder_survives_its_seeds_and_seeded_mutations(string name)
    {
        var target = AllTargets.Create(name);
        var result = Campaign.Run(target, new CampaignOptions
        {
            Seed = 29,
            Inputs = 100_000,
            Duration = TimeSpan.FromSeconds(5),
            InputTimeout = TimeSpan.FromSeconds(5),
            FindingsFolder = Path.Combine(Path.GetTempPath(), "fuzz-findings"),
        });
        output.WriteLine(result.ToString());
        Assert.True(result.Finding is null, result.Finding?.ToString());
        Assert.True(result.Executed > result.Seeds, $"only {result.Executed} inputs ran");
    }
}
