/*
 * Plays attendance and coin trades through a real client against a started test server, then
 * checks each reply against what is stored. A case creates a player, stocks it with Give or direct
 * SQL, moves _s.Clock where the date matters, and posts through Take or Trade. Refusals are proved
 * by comparing Everything before and after, and most grants end with LedgerMatches so that
 * balances and ledger agree. xUnit builds a new instance for each case, so InitializeAsync sets _s
 * before the test body runs. The derived class at the end repeats the cases on the other storage.
 */
using Protocol;
using static Server.Tests.ServiceFixture;

namespace Server.Tests;

/// <summary>
/// Attendance and the coin trade over loopback on the shipped tables. Board: day 0 2000 gold, day 1
/// 5 of item 119, ..., day 6 50 jewels. Trades: 1 gives 5000 gold for 10 coins (limit 10), 3 one
/// familiar 10016 for 80 (limit 1), 5 opens 2026-06-01 00:00:00, 6 closed in 2025.
/// </summary>
public class AttendanceAndTradeTests : IAsyncLifetime
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await ShippedTables.StartAsync(OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>
    /// Day is only what the client claims, and Reward is the multiplier. With a null token the form
    /// has no token field at all, which is how a doubled take without a watched clip is sent.
    /// </summary>
    private static Task<Granted_Response_Data> Take(GameClient c, int reward = 1, int day = 0, string? token = null) =>
        token is null
            ? c.Post<Granted_Response_Data>(ServerName.confirmAttendance, ("Day", day.ToString()), ("Reward", reward.ToString()))
            : c.Post<Granted_Response_Data>(ServerName.confirmAttendance, ("Day", day.ToString()), ("Reward", reward.ToString()),
                (Protocol.Proofs.RewardToken.FormField, token));

    private static Task<Granted_Number_Data> Trade(GameClient c, int id) =>
        c.Post<Granted_Number_Data>(ServerName.CoinTrade, ("Trade_ID", id.ToString()));

    private (int Day, long? Taken) Board(GameClient c) => _s.Query(d => d.List(
        "SELECT attendance,attendance_taken_day FROM accounts WHERE user_id=$u",
        x => ((int)x.GetInt64(0), x.IsDBNull(1) ? (long?)null : x.GetInt64(1)), ("$u", c.UserId)).Single());

    [SkippableFact]
    public async Task Attendance_is_once_per_server_day_and_the_client_s_day_is_ignored()
    {
        var c = await _s.NewPlayerAsync();
        var gold = Balances(_s, c).Gold;
        // Day 0 pays 2000 gold and day 6 pays 50 jewels, so the gold gain below proves that the
        // server used its own day.
        var reply = await Take(c, day: 6); // claims the 50-jewel day
        Assert.Equal(0, reply.returncode);
        Assert.Equal(gold + 2000, Balances(_s, c).Gold);
        SameBalances(reply.balances, Balances(_s, c));

        // Taken after the first grant, so that neither the plain nor the doubled repeat may leave
        // a trace.
        var before = Everything(_s, c);
        Assert.NotEqual(0, (await Take(c)).returncode);
        Assert.NotEqual(0, (await Take(c, reward: 2)).returncode);
        Assert.Equal(before, Everything(_s, c));
        Assert.True((await c.LoginAsync()).json.attendance_taken); // a later login the same day knows it

        // The next server day, even without a new login, is day 1.
        _s.Clock.Advance(TimeSpan.FromDays(1));
        // No login happens between the clock change and the take, so the take itself has to notice
        // the new day.
        var cakes = Item(_s, c, 119);
        Assert.Equal(0, (await Take(c)).returncode);
        Assert.Equal(cakes + 5, Item(_s, c, 119));
        // The board still shows day 1 after it was taken; the index moves when the day turns, not
        // when the reward is paid.
        var next = (await c.LoginAsync()).json;
        Assert.Equal((1, true), (next.attendance, next.attendance_taken));
        _s.Clock.Advance(TimeSpan.FromDays(1));
        // Two logins are made on purpose: the second must not push the board on from day 2.
        Assert.Equal((2, false), ((await c.LoginAsync()).json.attendance, (await c.LoginAsync()).json.attendance_taken));
        LedgerMatches(_s, c);
    }

    [SkippableFact]
    public async Task A_doubled_take_gives_twice_and_the_board_wraps_after_seven_days()
    {
        var c = await _s.NewPlayerAsync();
        // Puts the player straight on the last day of the board instead of playing through six
        // days.
        ShippedTables.Exec(_s, "UPDATE accounts SET attendance=6 WHERE user_id=$u", ("$u", c.UserId));
        var free = Balances(_s, c).FreeCash;
        var before = Everything(_s, c);
        Assert.Equal(ReturnCodes.Refused, (await Take(c, reward: 2)).returncode);           // no clip watched
        Assert.Equal(before, Everything(_s, c));
        Assert.Equal(0, (await Take(c, reward: 2, token: await c.WatchAsync(_s, "attendance"))).returncode);
        // Day 6 pays 50 jewels, doubled to 100, and they arrive as FreeCash.
        Assert.Equal(free + 100, Balances(_s, c).FreeCash);

        _s.Clock.Advance(TimeSpan.FromDays(1));
        // After index 6 the next day is 0 again, not 7.
        Assert.Equal(0, (await c.LoginAsync()).json.attendance);
        var gold = Balances(_s, c).Gold;
        // A token from a clip watched for another purpose does not count here. The refusal must
        // not use up the day either, or the next take would fail.
        Assert.Equal(ReturnCodes.Refused, (await Take(c, reward: 2, token: await c.WatchAsync(_s, "event"))).returncode);
        Assert.Equal(0, (await Take(c, reward: 2, token: await c.WatchAsync(_s, "attendance"))).returncode); // once per day, and this is a new one
        // Day 0 again: 2000 gold times 2.
        Assert.Equal(gold + 4000, Balances(_s, c).Gold);
        LedgerMatches(_s, c);
    }

    [SkippableTheory]
    [InlineData("0")]
    [InlineData("3")]
    [InlineData("x")]
    public async Task A_bad_multiplier_is_refused(string reward)
    {
        var c = await _s.NewPlayerAsync();
        var before = Everything(_s, c);
        // Posts the fields directly because Take accepts only an int, and "x" could not be sent
        // through it.
        Assert.NotEqual(0, await c.Code(ServerName.confirmAttendance, ("Day", "0"), ("Reward", reward)));
        Assert.Equal(before, Everything(_s, c));
    }

    [SkippableFact]
    public async Task Parallel_takes_on_one_day_grant_once()
    {
        var c = await _s.NewPlayerAsync();
        var gold = Balances(_s, c).Gold;
        // i % 2 + 1 alternates between 1 and 2, so four plain and four doubled requests compete
        // for the same day.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Take(c, reward: i % 2 + 1)));
        Assert.Single(replies, r => r.returncode == 0);
        Assert.Contains(Balances(_s, c).Gold - gold, new long[] { 2000, 4000 });
        LedgerMatches(_s, c);
    }

    [SkippableFact]
    public async Task A_trade_spends_coins_and_grants_gold_with_the_balances_in_the_reply()
    {
        var c = await _s.NewPlayerAsync();
        Give(_s, c, "item:201", 25);
        var gold = Balances(_s, c).Gold;
        var reply = await Trade(c, 1);
        // 25 coins less the price of 10 leaves 15, and the reply carries that remainder in json.
        Assert.Equal((0, 15), (reply.returncode, reply.json));
        Assert.Equal((gold + 5000, 15L), (Balances(_s, c).Gold, Item(_s, c, 201)));
        SameBalances(reply.balances, Balances(_s, c));
        var history = (await c.Post<Trade_History_Response_Data>(ServerName.GetTradeHistory)).json;
        Assert.Equal((1u, 1u), (history.Single().trade_id, history.Single().amount));
        LedgerMatches(_s, c);
    }

    [SkippableFact]
    public async Task A_familiar_trade_is_limited_and_its_familiar_is_the_server_s()
    {
        var c = await _s.NewPlayerAsync();
        // 400 coins would pay for five trades at 80, so the second refusal can only come from the
        // limit.
        Give(_s, c, "item:201", 400);
        Assert.Equal(0, (await Trade(c, 3)).returncode);
        Assert.Single((await c.Post<Familiar_Response_List_Data>(ServerName.GetAllFamiliars)).json, f => f.familiar_id == 10016);

        var before = Everything(_s, c);
        Assert.NotEqual(0, (await Trade(c, 3)).returncode); // limit 1
        Assert.Equal(before, Everything(_s, c));
    }

    [SkippableFact]
    public async Task Parallel_trades_stop_at_the_limit()
    {
        var c = await _s.NewPlayerAsync();
        Give(_s, c, "item:201", 400);
        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Trade(c, 3)));
        Assert.Single(replies, r => r.returncode == 0);
        // One trade was paid for: 400 - 80 = 320. A refused request that still took coins would
        // show here.
        Assert.Equal(320L, Item(_s, c, 201));
        LedgerMatches(_s, c);
    }

    /// <summary>
    /// The default of 500 coins keeps price from being the reason in the first three cases; the
    /// last holds 9 coins against a price of 10. secondsToOpening is used only for trade 5.
    /// </summary>
    [SkippableTheory]
    [InlineData(6, 0)]   // closed last year
    [InlineData(5, -1)]  // opens in a second
    [InlineData(99, 0)]  // no such trade
    [InlineData(1, 0, 9)] // too few coins
    public async Task Trades_outside_their_window_or_without_coins_change_nothing(int id, int secondsToOpening, int coins = 500)
    {
        var c = await _s.NewPlayerAsync();
        Give(_s, c, "item:201", coins);
        // Advance takes a span, so the distance to the opening plus -1 second lands one second
        // before it.
        if (id == 5) _s.Clock.Advance(Opening5 - _s.Clock.UtcNow + TimeSpan.FromSeconds(secondsToOpening));
        var before = Everything(_s, c);
        Assert.NotEqual(0, (await Trade(c, id)).returncode);
        Assert.Equal(before, Everything(_s, c));
    }

    // 2026-06-01 00:00:00 in Korea.
    private static readonly DateTime Opening5 = new(2026, 5, 31, 15, 0, 0, DateTimeKind.Utc);

    [SkippableFact]
    public async Task A_trade_that_opens_exactly_now_is_open()
    {
        var c = await _s.NewPlayerAsync();
        Give(_s, c, "item:201", 120);
        // Lands on the opening instant itself, so the start of the window is inclusive. With the
        // -1 second case above, this pins the boundary to the second. Korea is nine hours ahead of
        // UTC, hence 15:00 on the day before in Opening5.
        _s.Clock.Advance(Opening5 - _s.Clock.UtcNow);
        Assert.Equal(0, (await Trade(c, 5)).returncode);
        Assert.Single((await c.Post<Familiar_Response_List_Data>(ServerName.GetAllFamiliars)).json, f => f.familiar_id == 10100);
    }
}

/// <summary>
/// Inherits the whole set of cases and changes only the storage, so a test added to the base class
/// also runs on PostgreSQL.
/// </summary>
public sealed class AttendanceAndTradeTestsOnPostgres : AttendanceAndTradeTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}
