/*
 * Checks how CommandLine.Parse builds the soak options from the arguments, and that it refuses
 * unusable combinations with a UsageException whose message is compared word for word.
 */
using Game.Host;
using Game.Host.Soak;

namespace Game.Tests.Soak;

public sealed class SoakCommandLineTests
{
    [Fact]
    public void The_soak_options_default_to_twenty_minutes_after_three_of_warm_up()
    {
        // Soak stays null when no soak option is given, which is how a normal run is told apart.
        // The third case puts --soak-minutes before --soak-stats, so the order of options must not
        // matter.
        Assert.Null(CommandLine.Parse(["--script", "a.txt"]).Soak);
        Assert.Equal(new SoakOptions("f.txt", 20, 3), CommandLine.Parse(["--soak-stats", "f.txt"]).Soak);
        Assert.Equal(new SoakOptions("f.txt", 60, 5), CommandLine.Parse(["--soak-minutes", "60", "--soak-stats", "f.txt", "--soak-warmup", "5"]).Soak);
        Assert.Equal(new SoakOptions("f.txt", 4, 1), CommandLine.Parse(["--soak-stats", "f.txt", "--soak-minutes", "4", "--soak-warmup", "1"]).Soak);
    }

    /// <summary>
    /// The second row gives no warm-up, so the default of 3 applies; 3 is not shorter than 3
    /// minutes, and equality is refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--soak-stats", "f", "--headless" }, "--soak-stats measures the window; it cannot run with --headless")]
    [InlineData(new[] { "--soak-stats", "f", "--soak-minutes", "3" }, "--soak-warmup must be shorter than --soak-minutes")]
    [InlineData(new[] { "--soak-stats", "f", "--soak-minutes", "0" }, "--soak-minutes takes minutes above 0, not '0'")]
    [InlineData(new[] { "--soak-stats", "f", "--soak-warmup", "x" }, "--soak-warmup takes minutes above 0, not 'x'")]
    [InlineData(new[] { "--soak-stats" }, "--soak-stats needs a value")]
    public void Soak_options_that_cannot_run_are_refused(string[] args, string message) =>
        Assert.Equal(message, Assert.Throws<UsageException>(() => CommandLine.Parse(args)).Message);
}
