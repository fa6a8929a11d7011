/*
 * Tests the daily entry limit of events on the shipped tables: ten entries, two more with the
 * advertisement, and a count that starts again at midnight in Korea. Enter sends one entry,
 * EnterUntilRefused repeats it and counts the successes, and Today reads back what the server has
 * stored. Time moves when a test advances the server's clock, so entries made without an advance
 * fall on one Korean day.
 */
using Protocol;
using Server.Rules;

namespace Server.Tests;

public class EventEnterTests : IAsyncLifetime
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    // As shipped: events 1 and 2 run 2026-2030, event 3 ended in May 2025, event 4 opens in June 2026.
    // The test clock starts at 12:00 in Korea (03:00 UTC).
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await ShippedTables.StartAsync(OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    private static Task<int> Enter(GameClient c, int eventId) => c.Code(ServerName.EventEnter, ("Event_ID", eventId.ToString()));

    /// <summary>
    /// Gives null when the server lists no entry for the event, and throws if it lists the event
    /// twice.
    /// </summary>
    private static async Task<EventEnter?> Today(GameClient c, int eventId) =>
        (await c.Post<EventEnter_Response_Data>(ServerName.GetEnterEvent)).json.SingleOrDefault(e => e.event_id == eventId);

    /// <summary>
    /// Counts accepted entries up to the first non-zero code; the refused try is sent but not
    /// counted. The bound of 50 ends the loop should the limit not hold.
    /// </summary>
    private static async Task<int> EnterUntilRefused(GameClient c, int eventId)
    {
        var n = 0;
        while (n < 50 && await Enter(c, eventId) == 0) n++;
        return n;
    }

    [SkippableFact]
    public async Task Ten_entries_a_day_then_refused()
    {
        var c = await _s.NewPlayerAsync();
        Assert.Equal(10, await EnterUntilRefused(c, 1));
        Assert.Equal(ReturnCodes.Refused, await Enter(c, 1));
        var today = (await Today(c, 1))!;
        // Two refused tries came after the tenth entry, one of them inside the helper, and neither
        // may raise the amount.
        Assert.Equal((10, 0), (today.amount, today.adsreward));
        Assert.Equal(10, await EnterUntilRefused(c, 2));             // each event counts its own
    }

    [SkippableFact]
    public async Task The_days_advertisement_gives_two_more()
    {
        var c = await _s.NewPlayerAsync();
        Assert.Equal(10, await EnterUntilRefused(c, 1));
        // Rows are keyed by the ticks of the Korean date: 03:00 UTC plus 9 hours is noon, and Date
        // cuts that to midnight.
        var day = TestServer.Start.AddHours(9).Date.Ticks;
        // Sets the flag on a row that the ten entries have already created; without them the
        // update would match nothing.
        ShippedTables.Exec(_s, "UPDATE event_entries SET adsreward=1 WHERE user_id=$u AND day=$d AND event_id=1", ("$u", c.UserId), ("$d", day));
        Assert.Equal(2, await EnterUntilRefused(c, 1));
        Assert.Equal(12, (await Today(c, 1))!.amount);
    }

    [SkippableFact]
    public async Task Entries_reset_at_midnight_in_Korea_not_in_UTC()
    {
        var c = await _s.NewPlayerAsync();
        Assert.Equal(10, await EnterUntilRefused(c, 1));
        _s.Clock.Advance(TimeSpan.FromHours(12) - TimeSpan.FromSeconds(1));   // 23:59:59 in Korea
        Assert.Equal(ReturnCodes.Refused, await Enter(c, 1));
        _s.Clock.Advance(TimeSpan.FromSeconds(1));                             // midnight in Korea, 15:00 UTC
        Assert.Equal(0, await Enter(c, 1));
        Assert.Equal(1, (await Today(c, 1))!.amount);
        // One of the new day's ten was used just above, so nine are left.
        Assert.Equal(9, await EnterUntilRefused(c, 1));
        _s.Clock.Advance(TimeSpan.FromHours(9));                               // midnight UTC: the same Korean day
        Assert.Equal(ReturnCodes.Refused, await Enter(c, 1));
        // Entries were made on two Korean days, yet one row remains for the account.
        Assert.Equal(1L, _s.Query(d => d.Long("SELECT COUNT(*) FROM event_entries WHERE user_id=$u", ("$u", c.UserId))));
    }

    [SkippableTheory]
    [InlineData("99", ReturnCodes.Refused)]    // no such event
    [InlineData("3", ReturnCodes.Refused)]     // ended
    [InlineData("4", ReturnCodes.Refused)]     // not begun
    [InlineData("0", ReturnCodes.BadRequest)]
    [InlineData("one", ReturnCodes.BadRequest)]
    public async Task Only_an_open_event_can_be_entered(string eventId, int expected)
    {
        var c = await _s.NewPlayerAsync();
        Assert.Equal(expected, await c.Code(ServerName.EventEnter, ("Event_ID", eventId)));
        // An empty list shows that the rejected try left no entry behind.
        Assert.Empty((await c.Post<EventEnter_Response_Data>(ServerName.GetEnterEvent)).json);
    }

    [SkippableFact]
    public async Task Parallel_entries_never_pass_the_limit()
    {
        var c = await _s.NewPlayerAsync();
        var codes = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => Enter(c, 2)));
        Assert.Equal(10, codes.Count(x => x == 0));
        Assert.Equal(20, codes.Count(x => x == ReturnCodes.Refused));
        // The stored amount must agree with the ten successes, so no refused request was counted
        // and no accepted one lost.
        Assert.Equal(10, (await Today(c, 2))!.amount);
    }

    /// <summary>
    /// The first value is the number of entries already made. With 11 and the advertisement one
    /// more is allowed, making 12; at 12 the door closes.
    /// </summary>
    [SkippableTheory]
    [InlineData(0, false, true)]
    [InlineData(9, false, true)]
    [InlineData(10, false, false)]
    [InlineData(10, true, true)]
    [InlineData(11, true, true)]
    [InlineData(12, true, false)]
    public void Limit_rule(int entered, bool advertisement, bool canEnter) =>
        Assert.Equal(canEnter, EventEntryRules.CanEnter(entered, advertisement));
}

public sealed class EventEnterTestsOnPostgres : EventEnterTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}
