/*
 * Plays five-second sponsor clips by feeding them time through Tick, and parses the fill option
 * for a pair of networks. A clip can end in three ways: it plays out and raises Completed, Close
 * raises Closed with whether it had finished, or Abandon raises Destroyed.
 */
using Game.Platform.Ads;

namespace Game.Tests.Ads;

public sealed class SponsorClipTests
{
    /// <summary>
    /// Seconds left are rounded up: 0.1 played leaves 4.9, shown as 5, and 4.2 leaves 0.8, shown as
    /// 1. Playing 9 seconds stops at 0 rather than going negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 5, false)]
    [InlineData(0.1f, 5, false)]
    [InlineData(4.2f, 1, false)]
    [InlineData(5f, 0, true)]
    [InlineData(9f, 0, true)]
    public void Countdown_and_end_follow_the_time_played(float played, int left, bool finished)
    {
        var clip = new SponsorClip("c1", 5);
        var completed = 0;
        clip.Completed += () => completed++;
        clip.Tick(played);
        if (finished) clip.Tick(1); // more time after the end raises nothing again
        Assert.Equal(left, clip.SecondsLeft);
        Assert.Equal(finished, clip.Finished);
        Assert.Equal(finished ? 1 : 0, completed);
    }

    [Fact]
    public void Closing_early_ends_the_clip_without_its_end_and_time_no_longer_counts()
    {
        var clip = new SponsorClip("c2", 5);
        // Starts as null because Assert.False rejects null too, so the test also fails if Closed
        // is never raised.
        bool? closedFinished = null;
        var completed = false;
        clip.Completed += () => completed = true;
        clip.Closed += f => closedFinished = f;
        clip.Tick(2);
        clip.Close();
        clip.Tick(10);
        Assert.False(completed);
        Assert.False(closedFinished);
        Assert.False(clip.Finished);
    }

    [Fact]
    public void Layer_gone_without_a_close_is_reported_as_destroyed_not_closed()
    {
        var clip = new SponsorClip("c3", 5);
        var events = new List<string>();
        clip.Closed += _ => events.Add("closed");
        clip.Destroyed += () => events.Add("destroyed");
        clip.Abandon();
        clip.Close();
        Assert.Equal(["destroyed"], events);
    }

    /// <summary>
    /// A network the text doesn't name keeps the default passed in, here Always, which equals rate
    /// 1 without failure.
    /// </summary>
    [Theory]
    [InlineData("first=0,second=1", 0.0, false, 1.0, false)]
    [InlineData("second=fail", 1.0, false, 0.0, true)]
    [InlineData("first=0.5", 0.5, false, 1.0, false)]
    public void Fill_option_sets_each_network(string text, double r1, bool f1, double r2, bool f2)
    {
        var pair = AdFill.ParsePair(text, AdFill.Always, AdFill.Always);
        Assert.NotNull(pair);
        Assert.Equal(new AdFill(r1, f1), pair.Value.First);
        Assert.Equal(new AdFill(r2, f2), pair.Value.Second);
    }

    /// <summary>
    /// An unknown network, a rate of 2 and a missing value each give null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("third=1")]
    [InlineData("first=2")]
    [InlineData("first")]
    public void Malformed_fill_option_is_refused(string text) => Assert.Null(AdFill.ParsePair(text, AdFill.Always, AdFill.Always));
}
