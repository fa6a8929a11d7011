/*
 * Checks the arithmetic and the time rules of TamingRules. The feeding tests use item 119, worth 1
 * heart, and item 120, worth 5, against a current and a maximum number of hearts. LimitItems cuts
 * a chosen amount down to what is useful, and IsFairFeeding accepts an amount only if no item in
 * it is superfluous. The time tests pass the current time as an argument, so results do not depend
 * on the clock.
 */
using GameData;

namespace GameData.Tests;

public class TamingRulesTests
{
    /// <summary>
    /// The arguments are item, amount chosen, hearts now and maximum, then the amount to settle on.
    /// With 7 of 10 hearts, 3 are missing: twenty of item 119 become 3, and two of item 120 become
    /// 1, since one already gives 5. From 0 of 10, three of item 120 become 2.
    /// </summary>
    [Theory]
    // plain item: never past the missing hearts
    [InlineData(119u, 20u, 7u, 10u, 3u)]
    [InlineData(119u, 2u, 7u, 10u, 2u)]
    [InlineData(119u, 1u, 9u, 10u, 1u)]
    // jewel item: back while the last one adds nothing needed
    [InlineData(120u, 1u, 7u, 10u, 1u)]
    [InlineData(120u, 2u, 7u, 10u, 1u)]
    [InlineData(120u, 2u, 0u, 10u, 2u)]
    [InlineData(120u, 3u, 0u, 10u, 2u)]
    [InlineData(120u, 6u, 0u, 30u, 6u)]
    [InlineData(120u, 7u, 0u, 30u, 6u)]
    [InlineData(120u, 1u, 9u, 10u, 1u)]
    public void Slider_limits_each_item(uint item, uint moved, uint now, uint max, uint settles) =>
        Assert.Equal(settles, TamingRules.LimitItems(item, moved, now, max));

    /// <summary>
    /// Surplus hearts are allowed as long as each item is needed: one item 120 at 9 of 10 is fair
    /// though 4 hearts are lost, while two at 7 of 10 are not. No items, item 121 and full hearts
    /// are refused.
    /// </summary>
    [Theory]
    [InlineData(119u, 3u, 7u, 10u, true)]
    [InlineData(119u, 4u, 7u, 10u, false)]
    [InlineData(120u, 2u, 7u, 10u, false)]
    [InlineData(120u, 1u, 9u, 10u, true)]
    [InlineData(119u, 0u, 0u, 10u, false)]
    [InlineData(121u, 1u, 0u, 10u, false)]
    [InlineData(119u, 1u, 10u, 10u, false)]
    public void A_fair_feeding_wastes_no_item(uint item, uint items, uint now, uint max, bool fair) =>
        Assert.Equal(fair, TamingRules.IsFairFeeding(item, items, now, max));

    [Fact]
    public void Hearts_and_the_big_heart_threshold()
    {
        Assert.Equal(30u, TamingRules.Hearts(120, 6));
        Assert.Equal(25u, TamingRules.Hearts(120, 5));
        Assert.Equal(7u, TamingRules.Hearts(119, 7));
        // Together with the next line this places the threshold above 25 and at most 30, so six of
        // item 120 reach it and five do not.
        Assert.True(TamingRules.Hearts(120, 6) >= TamingRules.BigHeartThreshold);
        Assert.False(TamingRules.Hearts(120, 5) >= TamingRules.BigHeartThreshold);
        Assert.Equal(10u, TamingRules.Feed(9, 10, 5)); // surplus dropped
    }

    /// <summary>
    /// Entries hold the current time, the last reset and the expected answer. The noon limit is
    /// exclusive, since 12:00:00 is still too early and 12:00:01 is not. The 48-hour limit is
    /// inclusive, since one second less is refused.
    /// </summary>
    public static TheoryData<string, string, bool> Resets => new()
    {
        // last reset yesterday 13:00: before noon today not yet, just after noon yes
        { "2026-03-10 11:00:00", "2026-03-09 13:00:00", false },
        { "2026-03-10 12:00:01", "2026-03-09 13:00:00", true },
        { "2026-03-10 12:00:00", "2026-03-09 13:00:00", false },
        // a reset this afternoon: not again today
        { "2026-03-10 18:00:00", "2026-03-10 12:30:00", false },
        // a reset this morning: again after noon
        { "2026-03-10 12:30:00", "2026-03-10 09:00:00", true },
        // before noon only with 48 hours behind
        { "2026-03-10 09:00:00", "2026-03-08 09:00:00", true },
        { "2026-03-10 09:00:00", "2026-03-08 09:00:01", false },
        // never reset
        { "2026-03-10 09:00:00", "0001-01-01 00:00:00", true },
    };

    [Theory, MemberData(nameof(Resets))]
    public void Reset_by_advertisement_follows_noon_and_48_hours(string now, string last, bool available) =>
        Assert.Equal(available, TamingRules.IsAdResetAvailable(Parse(now), Parse(last)));

    /// <summary>
    /// The start of the day is passed in as midnight of the current date. Having last looked
    /// exactly at midnight still counts as before the new day; one second later does not.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10 08:00:00", "2026-03-09 23:00:00", true)]
    [InlineData("2026-03-10 08:00:00", "2026-03-10 00:00:00", true)]
    [InlineData("2026-03-10 08:00:00", "2026-03-10 00:00:01", false)]
    public void Daily_deal_is_due_once_the_day_began_since_last_seen(string now, string lastSeen, bool due) =>
        Assert.Equal(due, TamingRules.IsDailyShuffleDue(Parse(now), Parse(now).Date, Parse(lastSeen)));

    /// <summary>
    /// The invariant culture keeps the dates above readable in the same way under any regional
    /// setting of the machine.
    /// </summary>
    private static DateTime Parse(string s) => DateTime.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
}
