/*
 * Checks the pieces behind the top bar one by one: number and countdown texts, version comparison,
 * typed commands, the experience bar animation and the watch for a new day. The text helpers are
 * plain functions tested with tables of input and result. The number, the bar and the watch keep
 * state between calls, so their tests feed them steps of time or dates in a set order.
 */
using Game.App;
using Game.Lobby;
using Game.Title;

namespace Game.Tests.Lobby;

public class TopBarTextTests
{
    /// <summary>
    /// The rows surround the first separator, 999 and 1000, and end at the largest 32-bit unsigned
    /// value, which would not fit a signed int.
    /// </summary>
    [Theory]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1,000")]
    [InlineData(4294967295L, "4,294,967,295")]
    public void Amounts_use_thousands_separators(long value, string shown) =>
        Assert.Equal(shown, AmountText.Final(value));

    [Fact]
    public void Counting_starts_from_the_shown_number_and_ends_with_separators()
    {
        var n = new CountingNumber();
        n.Set(1000);
        n.CountTo(1234567);
        n.Update(0.1f);
        Assert.True(n.IsCounting);
        var mid = long.Parse(n.Text); // plain digits while counting
        // Both ends are left out: the number must have left 1000 and must not have reached its
        // target yet.
        Assert.InRange(mid, 1001, 1234566);
        // This brings the total to 0.21 seconds, after which the count is over and the separators
        // appear.
        n.Update(0.11f);
        Assert.False(n.IsCounting);
        Assert.Equal("1,234,567", n.Text);
    }

    [Fact]
    public void Counting_down_to_zero_shows_zero()
    {
        var n = new CountingNumber();
        n.Set(50);
        n.CountTo(0);
        n.Update(0.5f);
        Assert.Equal("0", n.Text);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 419.6 seconds is 6:59, not 7:00. An instant that has passed
    /// shows 0:00 and no minus sign.
    /// </summary>
    [Theory]
    [InlineData(419.6, "6:59")]
    [InlineData(420.0, "7:00")]
    [InlineData(5.0, "0:05")]
    [InlineData(-3.0, "0:00")]
    public void Countdown_is_minutes_and_two_digit_seconds(double seconds, string text) =>
        Assert.Equal(text, EnergyText.Countdown(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Energy_line_has_two_spaces_after_the_countdown() =>
        Assert.Equal("6:59  11/30", EnergyText.Line("6:59", 11, 30));

    /// <summary>
    /// The text is read as one decimal number, not part by part: 1.10 equals 1.1, so 1.2 is newer
    /// and 1.10 is older than 1.9. Text that is not a number never counts as newer.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.10", true)]
    [InlineData("1.10", "1.9", false)]
    [InlineData("1.0", "1.0", false)]
    [InlineData("2", "1.5", true)]
    [InlineData("", "1.0", false)]
    [InlineData("abc", "1.0", false)]
    public void Versions_compare_as_decimal_numbers(string server, string app, bool newer) =>
        Assert.Equal(newer, VersionCheck.IsServerNewer(server, app));

    /// <summary>
    /// Letter case does not matter, but nothing is trimmed and a beginning is not enough: the
    /// leading space and the shortened word both give None.
    /// </summary>
    [Theory]
    [InlineData("showmethemoney", CheatCommand.ShowMeTheMoney)]
    [InlineData("ShowMeTheJewel", CheatCommand.ShowMeTheJewel)]
    [InlineData("120fps", CheatCommand.Fps120)]
    [InlineData("english", CheatCommand.English)]
    [InlineData("whoami", CheatCommand.WhoAmI)]
    [InlineData(" getexp", CheatCommand.None)]
    [InlineData("showmethe", CheatCommand.None)]
    public void Cheat_commands_are_upper_cased_then_matched_whole(string typed, CheatCommand expected) =>
        Assert.Equal(expected, CheatCommands.Parse(typed));
}

public class ExpBarAnimatorTests
{
    [Fact]
    public void Two_level_ups_fill_twice_and_raise_the_level_text_each_time()
    {
        var bar = new ExpBarAnimator();
        bar.Set(3, 0.5f);
        var ups = new List<uint>();
        var fillAtLevelUp = new List<float>();
        // Fill is stored inside the handler because it goes on changing afterwards; what matters
        // is its value at the moment the level rises.
        bar.LevelUp += lv => { ups.Add(lv); fillAtLevelUp.Add(bar.Fill); };

        bar.AnimateTo(5, 0.25f);
        // The limit of 100 steps ends the loop after half a second of bar time, so an animation
        // that never finishes fails the asserts instead of hanging the test.
        for (var i = 0; i < 100 && bar.IsAnimating; i++) bar.Update(0.005f);

        Assert.Equal(new uint[] { 4, 5 }, ups);
        Assert.Equal(5u, bar.LevelText);
        Assert.Equal(5u, bar.ShownLevel);
        Assert.Equal(0.25f, bar.Fill, 3);
        Assert.Equal(new[] { 1f, 1f }, fillAtLevelUp); // the bar filled up before each step
    }

    [Fact]
    public void A_large_time_step_still_plays_every_level_up()
    {
        var bar = new ExpBarAnimator();
        bar.Set(1, 0f);
        var ups = 0;
        bar.LevelUp += _ => ups++;
        bar.AnimateTo(3, 0.1f);
        // One step longer than the whole animation must still pass through levels 2 and 3 and
        // raise the event for each.
        bar.Update(1f);
        Assert.Equal(2, ups);
        Assert.False(bar.IsAnimating);
        Assert.Equal(0.1f, bar.Fill, 3);
    }

    [Fact]
    public void Same_level_only_fills_and_plays_nothing()
    {
        var bar = new ExpBarAnimator();
        bar.Set(2, 0.1f);
        var ups = 0;
        bar.LevelUp += _ => ups++;
        bar.AnimateTo(2, 0.6f);
        bar.Update(0.1f);
        // After 0.1 seconds the bar is about halfway from 0.1 to 0.6, near 0.35.
        Assert.InRange(bar.Fill, 0.3f, 0.4f);
        bar.Update(0.2f);
        Assert.Equal(0.6f, bar.Fill, 3);
        Assert.Equal(0, ups);
    }
}

public class DayChangeWatchTests
{
    [Theory]
    [InlineData("2026-01-31T23:59:59", "2026-02-01T00:00:00")]
    [InlineData("2026-12-31T23:59:59", "2027-01-01T00:00:01")]
    [InlineData("2026-05-10T23:59:59", "2026-05-11T00:00:00")]
    public void Midnight_counts_once(string before, string after)
    {
        // Given a start date, the watch has its mark at once, so the first look at that same date
        // reports nothing.
        var w = new DayChangeWatch(DateTime.Parse(before));
        Assert.False(w.Check(DateTime.Parse(before)));
        Assert.True(w.Check(DateTime.Parse(after)));
        Assert.False(w.Check(DateTime.Parse(after).AddSeconds(1)));
    }

    [Fact]
    public void A_swing_back_over_midnight_does_not_count_the_day_again()
    {
        var w = new DayChangeWatch();
        Assert.False(w.Check(new DateTime(2026, 4, 30, 23, 59, 58))); // first look only sets the mark
        Assert.True(w.Check(new DateTime(2026, 5, 1, 0, 0, 1)));
        Assert.False(w.Check(new DateTime(2026, 4, 30, 23, 59, 59))); // a late reply moved the offset back
        // The step back to 30 April must not lower the mark; if it did, 1 May would look new here
        // and be counted twice.
        Assert.False(w.Check(new DateTime(2026, 5, 1, 0, 0, 3)));
        Assert.True(w.Check(new DateTime(2026, 5, 2, 0, 0, 0)));
    }
}
