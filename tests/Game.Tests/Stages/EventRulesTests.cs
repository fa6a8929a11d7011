/*
 * Checks the event and speed-up rules as plain functions of their arguments, without a screen or a
 * running clock. The current time is passed in, so the rows can sit right on the edges: an event's
 * first and last second, midnight, and the end of the thirty minutes. Event records come from the
 * fixture store or are built in the test.
 */
using Game.Stages;
using Protocol;

namespace Game.Tests.Stages;

public class EventRulesTests
{
    /// <summary>
    /// Both ends of an event's span count as open: event 1 is listed at 00:00:00 on 1 December and
    /// at 23:59:59 on 31 December, and is gone one second later.
    /// </summary>
    [Theory]
    [InlineData("2026-12-22 12:00:00", new[] { 1, 3 })]
    [InlineData("2026-11-15 08:00:00", new[] { 2 })]
    [InlineData("2026-12-01 00:00:00", new[] { 1 })]
    [InlineData("2026-12-31 23:59:59", new[] { 1, 3 })]
    [InlineData("2027-01-01 00:00:00", new[] { 3 })]
    [InlineData("2027-02-01 00:00:00", new int[0])]
    public void Only_events_open_on_the_server_clock_are_listed(string now, int[] ids)
    {
        var events = StageFixture.Store().GetEventDatas();
        var open = EventRules.OpenEvents(events, DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(ids, open.Select(e => e.chapter_id).ToArray());
    }

    /// <summary>
    /// With 4 used and the advertisement taken, 10 - 4 + 2 gives 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(3, 0, 7)]
    [InlineData(10, 0, 0)]
    [InlineData(10, 1, 2)]
    [InlineData(12, 1, 0)]
    [InlineData(4, 1, 8)]
    public void Entries_left_are_ten_minus_used_plus_two_after_the_advertisement(int used, int ads, int left) =>
        Assert.Equal(left, EventRules.EntriesLeft(new EventEnter { event_id = 1, amount = used, adsreward = ads }));

    [Fact]
    public void Without_a_record_every_entry_is_left()
    {
        var record = EventRules.EnterRecord([new EventEnter { event_id = 2, amount = 9 }], 1);
        Assert.Null(record);
        Assert.Equal(10, EventRules.EntriesLeft(record));
        Assert.False(EventRules.AdsTaken(record));
    }

    /// <summary>
    /// At midnight a full 24 hours remain, and the hours wrap to 00. Half a second before midnight
    /// the fraction is dropped, which also reads 00:00:00.
    /// </summary>
    [Theory]
    [InlineData("2026-12-22 00:00:00", "00:00:00")]
    [InlineData("2026-12-22 00:00:01", "23:59:59")]
    [InlineData("2026-12-22 23:59:59", "00:00:01")]
    [InlineData("2026-12-22 23:59:59.5", "00:00:00")]
    [InlineData("2026-12-22 12:30:15", "11:29:45")]
    public void Midnight_countdown_wraps_its_hours_at_a_full_day(string now, string text) =>
        Assert.Equal(text, EventRules.MidnightCountdown(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void Fresh_player_sees_only_the_first_stage_open_and_a_clear_opens_the_next()
    {
        Assert.True(EventRules.StageButtonOpen(0, 1, []));
        Assert.False(EventRules.StageButtonOpen(1, 1, []));
        // The button index counts from 0 while Stage_No counts from 1, so index 1 needs stage 1
        // cleared in the same chapter. The chapter 2 record must open neither index 2 of chapter 1
        // nor index 1 of chapter 2, whose own stage 1 has no record.
        var states = new List<StageState> { new() { Chapter_No = 1, Stage_No = 1, Stage_State = 1 }, new() { Chapter_No = 2, Stage_No = 2, Stage_State = 1 } };
        Assert.True(EventRules.StageButtonOpen(1, 1, states));
        Assert.False(EventRules.StageButtonOpen(2, 1, states));
        Assert.False(EventRules.StageButtonOpen(1, 2, states));
    }

    /// <summary>
    /// The countdown stops at 00:00 instead of going negative, even 60 minutes after its end, and
    /// readiness begins at exactly 1800 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, "30:00", false)]
    [InlineData(1, "29:59", false)]
    [InlineData(60 * 29 + 30, "00:30", false)]
    [InlineData(60 * 30 - 1, "00:01", false)]
    [InlineData(60 * 30, "00:00", true)]
    [InlineData(60 * 90, "00:00", true)]
    public void Auto_speed_up_counts_down_thirty_minutes_of_server_time(int secondsSinceStart, string text, bool ready)
    {
        var start = new DateTime(2026, 12, 22, 10, 0, 0);
        var now = start.AddSeconds(secondsSinceStart);
        Assert.Equal(text, AutoSpeedUpRules.Countdown(now, start));
        Assert.Equal(ready, AutoSpeedUpRules.AdsReady(now, start));
    }
}
