using Game.App;

namespace Game.Tests.Release;

public class BuildVersionTests
{
    [Theory]
    [InlineData(null, "v1.0")]                                  // a build from a checkout
    [InlineData("", "v1.0")]
    [InlineData("v1.2", "v1.2")]                                // a tagged release
    [InlineData("V1.2", "v1.2")]
    [InlineData("1.2", "v1.2")]
    [InlineData("v1.2-3-gabc1234", "v1.2-3-gabc1234")]          // commits after the tag
    [InlineData("v1.2-3-gabc1234-dirty", "v1.2-3-gabc1234-dirty")]
    [InlineData("ba98658", "v1.0 (ba98658)")]                   // no tag: the commit after the app version
    [InlineData("1234abc-dirty", "v1.0 (1234abc-dirty)")]       // a commit that starts with digits is no version
    [InlineData("release-candidate", "v1.0 (release-candidate)")]
    [InlineData(" v2.0 ", "v2.0")]
    public void Label_shows_the_git_description_or_the_app_version(string? described, string shown) =>
        Assert.Equal(shown, BuildVersion.Label("1.0", described));

    [Fact]
    public void A_build_from_a_checkout_carries_no_description() =>
        // The tests build the game without publish's version, so the title shows the plain app version.
        Assert.Equal("v" + AppInfo.Version, BuildVersion.Label(AppInfo.Version));
}
