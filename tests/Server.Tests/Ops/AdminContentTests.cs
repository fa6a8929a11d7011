/*
 * Changes coupons, campaigns, maintenance and event windows through the admin routes and checks
 * the effect as a player sees it, through game calls on the same running server. Most checks come
 * in pairs, a change that works and then the same change refused, so the order of steps within a
 * test matters. One test restarts the server to show which changes are stored, and
 * SharedDatabaseTests writes to the database behind the server's back to show that it rereads its
 * settings. The derived classes repeat everything on PostgreSQL through OnStorage.
 */
using Protocol;

namespace Server.Tests.Ops;

/// <summary>Coupons, campaigns, maintenance and event windows changed by an operator while the server runs, and kept across a restart.</summary>
public class AdminContentTests
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;

    /// <summary>
    /// Gives the game's return code, with 0 for success, so refusals can be compared as values.
    /// </summary>
    private static Task<int> Redeem(GameClient c, string code) => c.Code(ServerName.Coupon, ("Code", code));

    [SkippableFact]
    public async Task Coupons_and_campaigns_are_created_and_retired_live()
    {
        await using var s = await OpsServer.StartAsync(storage: OnStorage);
        // Two players, because a redeemed code is remembered per account: once a has used a code,
        // only b can show whether it still works for others.
        var (a, b) = (await s.NewPlayerAsync(), await s.NewPlayerAsync());

        Assert.Equal(ReturnCodes.CouponInvalid, await Redeem(a, "NEWDAY1"));
        // Created as NewDay1, redeemed as newday1 and retired as NEWDAY1: codes are matched
        // without regard to case, which is also why the next creation gets 409.
        Assert.Equal(200, (await s.Admin(HttpMethod.Post, "/admin/coupons", new { code = "NewDay1", itemid = 10000, amount = 300, until = "2026-12-31 23:59:59" })).Status);
        Assert.Equal(409, (await s.Admin(HttpMethod.Post, "/admin/coupons", new { code = "NEWDAY1", itemid = 10000, amount = 1 })).Status);
        Assert.Equal(0, await Redeem(a, "newday1"));
        Assert.Equal(ReturnCodes.CouponDuplicated, await Redeem(a, "NEWDAY1"));
        // The reward comes as a mail, not straight into the balance: item 10000 with amount 300
        // becomes a mail of type 1 with count 300.
        Assert.Contains((await a.Post<Post_Response_List_Data>(ServerName.GetAllPosts)).json, m => m is { type: 1, itemcount: 300 });

        Assert.Equal(200, (await s.Admin(HttpMethod.Post, "/admin/coupons/NEWDAY1/retire")).Status);
        // A retired coupon counts as missing, so retiring it twice gives 404.
        Assert.Equal(404, (await s.Admin(HttpMethod.Post, "/admin/coupons/NEWDAY1/retire")).Status);
        Assert.Equal(ReturnCodes.CouponInvalid, await Redeem(b, "NEWDAY1"));       // retired: unknown to the next player

        // A campaign: one of its codes per account; retiring it ends all its codes.
        Assert.Equal(200, (await s.Admin(HttpMethod.Post, "/admin/coupon-groups", new { name = "Winter" })).Status);
        Assert.Equal(409, (await s.Admin(HttpMethod.Post, "/admin/coupon-groups", new { name = "WINTER" })).Status);
        // Three codes for three checks: WINTA is redeemed, WINTB is tried by the same account, and
        // WINTC stays unused until the campaign is retired.
        foreach (var code in new[] { "WINTA", "WINTB", "WINTC" })
            Assert.Equal(200, (await s.Admin(HttpMethod.Post, "/admin/coupons", new { code, itemid = 119, amount = 2, group = "winter" })).Status);
        Assert.Equal(0, await Redeem(a, "WINTA"));
        // Player a never used WINTB, so this refusal comes from the campaign's limit of one code
        // per account and has its own return code.
        Assert.Equal(ReturnCodes.CouponDuplicatedAccount, await Redeem(a, "WINTB"));
        Assert.Equal(200, (await s.Admin(HttpMethod.Post, "/admin/coupon-groups/WINTER/retire")).Status);
        Assert.Equal(ReturnCodes.CouponInvalid, await Redeem(b, "WINTC"));
        // A retired campaign takes no new codes, and its name is not started afresh.
        Assert.Equal(409, (await s.Admin(HttpMethod.Post, "/admin/coupons", new { code = "WINTD", itemid = 119, amount = 2, group = "WINTER" })).Status);

        // The shipped coupons were seeded and still work.
        Assert.Equal(0, await Redeem(b, "TAMER"));
    }

    /// <summary>
    /// Each body has a single fault and is otherwise like a coupon that is accepted, so the 400 can
    /// only come from that fault. Keep it so when adding a row.
    /// </summary>
    public static TheoryData<object> RefusedCoupons => new()
    {
        new { code = "BAD CODE", itemid = 10000, amount = 1 },            // not letters and digits
        new { code = "OK1", itemid = 424242, amount = 1 },                // a reward the tables lack
        new { code = "OK2", itemid = 10000, amount = 0 },                 // nothing
        new { code = "OK3", itemid = 10000, amount = 1, until = "soon" }, // no time
        new { code = "OK4", itemid = 10000, amount = 1, group = "a b" },  // a bad campaign name
        new { itemid = 10000, amount = 1 },                               // no code
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedCoupons))]
    public async Task A_refused_coupon_is_not_created(object body)
    {
        await using var s = await OpsServer.StartAsync(storage: OnStorage);
        // Counted first because the shipped coupons are already in the table, so the number is not
        // zero.
        var before = s.Query(d => d.Long("SELECT COUNT(*) FROM coupons"));
        Assert.Equal(400, (await s.Admin(HttpMethod.Post, "/admin/coupons", body)).Status);
        Assert.Equal(before, s.Query(d => d.Long("SELECT COUNT(*) FROM coupons")));
        Assert.Equal(0L, s.Query(d => d.Long("SELECT COUNT(*) FROM admin_audit")));
    }

    [SkippableFact]
    public async Task Maintenance_switches_live_and_the_switch_and_a_retired_seeded_coupon_outlast_a_restart()
    {
        // Disposed in the finally block, not by await using, because this server is stopped
        // halfway and then restarted; the second server is disposed first, at the end of the try
        // block.
        var s = await OpsServer.StartAsync(storage: OnStorage);
        try
        {
            var c = await s.NewPlayerAsync();
            Assert.Equal(200, (await s.Admin(HttpMethod.Put, "/admin/maintenance", new { on = true, notice = "STR_BACK_AT_NOON" })).Status);
            var m = await c.Post<Maintenance_Response_Data>(ServerName.Maintenance);
            Assert.Equal((1, "STR_BACK_AT_NOON"), (m.json.ismaintenance, m.json.maintenance_notice));
            // Under maintenance a game call is refused, while the maintenance query above still
            // answers and the admin route below still works.
            Assert.Equal(ReturnCodes.UnderMaintenance, await c.Code(ServerName.GetAllPosts));
            Assert.Equal(200, (await s.Admin(HttpMethod.Post, "/admin/coupons/TAMER/retire")).Status);

            await s.StopAsync();
            await using var again = await s.RestartAsync();
            // The old client belongs to the stopped server's connection, so its account, proof and
            // key move to a client on the new one.
            var after = new GameClient(again.Http);
            after.UseAccount(c.UserId, c.Proof);
            after.Key = c.Key;
            Assert.Equal(1, (await after.Post<Maintenance_Response_Data>(ServerName.Maintenance)).json.ismaintenance);
            Assert.Equal(200, (await again.Admin(HttpMethod.Put, "/admin/maintenance", new { on = false })).Status);
            Assert.Equal(0, (await after.Post<Maintenance_Response_Data>(ServerName.Maintenance)).json.ismaintenance);
            var fresh = await again.NewPlayerAsync();
            Assert.Equal(ReturnCodes.CouponInvalid, await Redeem(fresh, "TAMER"));   // the file seeds it again, the retirement holds
            // Another shipped coupon still works, so the restart kept the one retirement and did
            // not lose the rest.
            Assert.Equal(0, await Redeem(fresh, "WELCOME2026"));
            // One row: seeding at the start neither revived the retired coupon nor added a second
            // beside it.
            Assert.Equal(1L, again.Query(d => d.Long("SELECT COUNT(*) FROM coupons WHERE code='TAMER'")));
        }
        finally
        {
            await s.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task An_operators_event_window_opens_and_closes_events_and_clearing_it_restores_the_tables()
    {
        // As shipped: event 1 runs 2026-2030, event 3 ended in May 2025; the clock is 2026-03-10 12:00 in Korea.
        await using var s = await OpsServer.StartAsync(shippedTables: true, storage: OnStorage);
        var c = await s.NewPlayerAsync();
        Task<int> Enter(int id) => c.Code(ServerName.EventEnter, ("Event_ID", id.ToString()));

        Assert.Equal(ReturnCodes.Refused, await Enter(3));
        // The window ends exactly at the test clock's time. Entry works at 12:00:00 and is refused
        // at 12:00:01, after the clock moves one second.
        Assert.Equal(200, (await s.Admin(HttpMethod.Put, "/admin/events/3", new { start = "2026-03-10 00:00:00", end = "2026-03-10 12:00:00" })).Status);
        Assert.Equal(0, await Enter(3));                                   // 12:00 is inside, the end included
        s.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(ReturnCodes.Refused, await Enter(3));

        // Event 1 is open by its table first, so the refusal after the change can only come from
        // the operator's window.
        Assert.Equal(0, await Enter(1));
        Assert.Equal(200, (await s.Admin(HttpMethod.Put, "/admin/events/1", new { start = "2026-04-01 00:00:00", end = "2026-04-30 23:59:59" })).Status);
        Assert.Equal(ReturnCodes.Refused, await Enter(1));                 // moved later: closed now
        Assert.Equal(200, (await s.Admin(HttpMethod.Delete, "/admin/events/1")).Status);
        // The first delete removed the operator's window, not the event, so there is nothing left
        // to delete.
        Assert.Equal(404, (await s.Admin(HttpMethod.Delete, "/admin/events/1")).Status);
        Assert.Equal(0, await Enter(1));                                   // the table's window again

        // An unknown event gives 404; an end before the start, or a text that is no time, gives
        // 400.
        Assert.Equal(404, (await s.Admin(HttpMethod.Put, "/admin/events/777", new { start = "2026-01-01 00:00:00", end = "2026-12-31 00:00:00" })).Status);
        Assert.Equal(400, (await s.Admin(HttpMethod.Put, "/admin/events/1", new { start = "2026-05-01 00:00:00", end = "2026-04-01 00:00:00" })).Status);
        Assert.Equal(400, (await s.Admin(HttpMethod.Put, "/admin/events/1", new { start = "tomorrow", end = "2026-04-01 00:00:00" })).Status);
        var actions = (await s.Admin(HttpMethod.Get, "/admin/audit")).Body!["audit"]!.AsArray().Select(a => a!["action"]!.GetValue<string>()).ToList();
        // Newest first, and only the three changes that worked: the window for event 3, the window
        // for event 1 and its clearing. The four refused requests left no entry.
        Assert.Equal(["event window cleared", "event window", "event window"], actions);
    }
}

/// <summary>Two servers on one database: one sees the other's switch without a restart.</summary>
public class SharedDatabaseTests
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;

    [SkippableFact]
    public async Task A_switch_written_by_another_server_is_seen_within_the_refresh()
    {
        await using var s = await OpsServer.StartAsync(storage: OnStorage);
        var c = await s.NewPlayerAsync();
        // Another server on the same database: its admin write lands in the file, not in this server's memory.
        static void Switch(Storage.Db d)
        {
            Storage.AdminStore.SetSetting(d, Storage.AdminStore.MaintenanceOn, "1");
            Storage.AdminStore.SetSetting(d, Storage.AdminStore.MaintenanceNotice, "STR_FROM_THE_OTHER");
        }
        // On PostgreSQL a second GameDatabase plays the other server; on SQLite a plain connection
        // to the same file does. Neither passes through the tested server's objects.
        if (s.Postgres is { } pg)
            using (var other = Storage.GameDatabase.OpenPostgres(pg))
                await other.WriteAsync(d => { Switch(d); return 0; });
        else
            using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={s.Server.DatabasePath};Pooling=False"))
            {
                // Pooling is off, so disposing the connection really closes the file.
                other.Open();
                Switch(new Storage.Db(other, null));
            }
        // Real time, not the test clock, with room for five refresh periods before the test gives
        // up.
        var deadline = DateTime.UtcNow + Server.Ops.OpsHost.RefreshEvery * 5;
        Maintenance_Response_Data m;
        // Asks at least once, then every 50 ms while the switch still reads 0 and time remains.
        // ContinueWith only turns the delay into a true value so it can stand in the condition. On
        // a timeout the loop ends and the assertion below fails with the last answer.
        do m = await c.Post<Maintenance_Response_Data>(ServerName.Maintenance);
        while (m.json.ismaintenance == 0 && DateTime.UtcNow < deadline && await Task.Delay(50).ContinueWith(_ => true));
        Assert.Equal((1, "STR_FROM_THE_OTHER"), (m.json.ismaintenance, m.json.maintenance_notice));
        // The switch is also enforced on game calls, not just reported.
        Assert.Equal(ReturnCodes.UnderMaintenance, await c.Code(ServerName.GetAllPosts));
    }
}

/// <summary>
/// Repeats the coupon, maintenance and event tests on PostgreSQL.
/// </summary>
public sealed class AdminContentTestsOnPostgres : AdminContentTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}

/// <summary>
/// Repeats the shared database test on PostgreSQL, where the other server is a second GameDatabase.
/// </summary>
public sealed class SharedDatabaseTestsOnPostgres : SharedDatabaseTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}
