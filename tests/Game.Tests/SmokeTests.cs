/*
 * Passes once the test assembly builds and loads, checking no game rule.
 */
namespace Game.Tests;

public class ProjectBuildsTests
{
    [Fact]
    public void Loads() => Assert.True(true);
}
