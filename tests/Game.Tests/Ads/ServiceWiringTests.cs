/*
 * Checks how fill rates for the two ad networks are worked out from stored settings and a command
 * line option, and how the ad and store switches are parsed. Each network's rate starts from its
 * stored text, and the option then replaces the rates it names.
 */
using Engine.Platform;
using Game.Host;
using Game.Platform.Ads;

namespace Game.Tests.Ads;

public sealed class ServiceWiringTests
{
    /// <summary>
    /// In the third row the option names just the second network, so the stored "0" still gives the
    /// first one rate 0, while the stored "fail" gives way to 0.5 and its failure flag is cleared.
    /// Stored text that is neither a number nor "fail" counts as unset, giving rate 1.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, 1.0, false, 1.0, false)]                 // nothing set: both fill
    [InlineData("0", "fail", null, 0.0, false, 0.0, true)]                 // the settings
    [InlineData("0", "fail", "second=0.5", 0.0, false, 0.5, false)]        // the command line over them
    [InlineData("junk", null, "first=fail", 0.0, true, 1.0, false)]
    public void Fill_rates_come_from_the_settings_and_the_command_line_over_them(string? first, string? second, string? option,
        double r1, bool f1, double r2, bool f2)
    {
        var prefs = new MemoryPreferences();
        if (first is not null) prefs.SetString(ServiceWiring.FirstFillKey, first);
        if (second is not null) prefs.SetString(ServiceWiring.SecondFillKey, second);
        var (a, b) = ServiceWiring.Fills(prefs, option);
        Assert.Equal(new AdFill(r1, f1), a);
        Assert.Equal(new AdFill(r2, f2), b);
    }

    [Theory]
    [InlineData(new[] { "--ad-fill", "first=0,second=1" }, "first=0,second=1", false, false)]
    [InlineData(new[] { "--store-offline", "--test-ads" }, null, true, true)]
    public void Command_line_takes_the_service_options(string[] args, string? fill, bool offline, bool test)
    {
        var cl = CommandLine.Parse(args);
        Assert.Equal((fill, offline, test), (cl.AdFill, cl.StoreOffline, cl.TestAds));
    }

    [Fact]
    public void A_malformed_fill_option_is_a_usage_error() =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(["--ad-fill", "first=2"]));
}
