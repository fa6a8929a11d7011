/*
 * Tests the operator key by itself first, then the admin routes over HTTP, each HTTP test on a
 * server it starts and disposes itself. Those tests pass OnStorage to StartAsync, so the derived
 * class at the end repeats them on PostgreSQL by overriding that one property. A refused change is
 * judged by its status and by what the database holds afterwards, and the account view is compared
 * with values read straight from the tables.
 */
using Server.Ops;

namespace Server.Tests.Ops;

/// <summary>The admin path answers only to the operator key, does not exist without one, and shows one account's balances and ledger.</summary>
public class AdminAccessTests
{
    /// <summary>
    /// Read when a test starts its server, so an override moves the inherited server tests to
    /// another storage.
    /// </summary>
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;

    [SkippableTheory]
    [InlineData(null, false)]
    [InlineData("", false)]
    public void No_key_means_no_admin_path(string? key, bool on) => Assert.Equal(on, AdminKey.From(key) is not null);

    [SkippableFact]
    public void A_short_key_stops_the_start_and_a_key_matches_only_itself()
    {
        Assert.Throws<InvalidOperationException>(() => AdminKey.From("short-key"));
        var key = AdminKey.From(OpsServer.Key)!;
        Assert.True(key.Matches(OpsServer.Key));
        // One character less, one more and another case all fail, so the whole key counts and case
        // matters. The case check needs a lower-case letter in OpsServer.Key. Empty and null give
        // false, not an exception.
        Assert.False(key.Matches(OpsServer.Key[..^1]));
        Assert.False(key.Matches(OpsServer.Key + "x"));
        Assert.False(key.Matches(OpsServer.Key.ToUpperInvariant()));
        Assert.False(key.Matches(""));
        Assert.False(key.Matches(null));
        // Keeps the key out of any log or message the object is formatted into.
        Assert.DoesNotContain(OpsServer.Key, key.ToString());
    }

    [SkippableTheory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("test-operator-key-0123456789abcdeX")]
    public async Task Without_the_right_key_nothing_changes(string? key)
    {
        await using var s = await OpsServer.StartAsync(storage: OnStorage);
        var (status, _) = await s.Admin(HttpMethod.Put, "/admin/maintenance", new { on = true, notice = "X" }, key);
        Assert.Equal(401, status);
        Assert.Equal(401, (await s.Admin(HttpMethod.Get, "/admin/audit", key: key)).Status);
        Assert.Equal(0L, s.Query(d => d.Long("SELECT COUNT(*) FROM admin_audit")));
        // Null means no row matched, which holds whether the setting is missing or has another
        // value than 1.
        Assert.Null(s.Query(d => d.Scalar("SELECT value FROM server_settings WHERE name='maintenance' AND value='1'")));
    }

    [SkippableFact]
    public async Task A_server_without_a_key_serves_no_admin_path()
    {
        await using var s = await OpsServer.StartAsync(adminKey: null, storage: OnStorage);
        // 404, where a wrong key gets 401: without a configured key the route is not there at all.
        Assert.Equal(404, (await s.Admin(HttpMethod.Put, "/admin/maintenance", new { on = true })).Status);
        Assert.Equal(404, (await s.Admin(HttpMethod.Get, "/admin/audit")).Status);
    }

    [SkippableFact]
    public async Task One_players_balances_and_ledger_agree()
    {
        await using var s = await OpsServer.StartAsync(storage: OnStorage);
        var c = await s.NewPlayerAsync();
        await s.Admin(HttpMethod.Post, "/admin/mail", new { user = c.UserId, type = 1, itemcount = 70, text = "T" });
        var mail = (await c.Post<Protocol.Post_Response_List_Data>(Protocol.ServerName.GetAllPosts)).json;
        // Receives the whole mailbox in one call, so the 70 from the mail reaches the balance and
        // the ledger before both are compared.
        var got = await c.Post<Protocol.Granted_Response_Data>(Protocol.ServerName.ReceivePost,
            ("Data", Protocol.ProtocolJson.Serialize(new Protocol.UIntList_Send { list = mail.Select(m => m.idx).ToList() })));
        Assert.Equal(0, got.returncode);

        var (status, body) = await s.Admin(HttpMethod.Get, $"/admin/players/{c.UserId}?ledger=5");
        Assert.Equal(200, status);
        Assert.Equal(s.Query(d => d.Long("SELECT gold FROM accounts WHERE user_id=$u", ("$u", c.UserId))), body!["gold"]!.GetValue<long>());
        var check = body["ledger_check"]!.AsArray();
        Assert.Contains(check, x => x!["asset"]!.GetValue<string>() == "gold");
        // Assert.All passes on an empty list, so the check for a gold line above must stay. The
        // second argument shows the failing asset's JSON.
        Assert.All(check, x => Assert.True(x!["matches"]!.GetValue<bool>(), x.ToJsonString()));
        var ledger = body["ledger"]!.AsArray();
        Assert.Equal(5, ledger.Count);
        Assert.Equal("mail", ledger[0]!["reason"]!.GetValue<string>());     // newest first
        Assert.Equal(404, (await s.Admin(HttpMethod.Get, "/admin/players/nobody")).Status);
        var audit = (await s.Admin(HttpMethod.Get, "/admin/audit")).Body!["audit"]!.AsArray();
        // The audit is newest first as well: the view is entry 0 and the earlier mail entry 1.
        Assert.Equal(("player viewed", c.UserId), (audit[0]!["action"]!.GetValue<string>(), audit[0]!["target"]!.GetValue<string>()));
        Assert.Equal(2, audit.Count); // the mail and the one view; the refused look-up left none
    }
}

/// <summary>
/// Repeats the inherited tests on PostgreSQL; the two key tests start no server and run the same in
/// both classes.
/// </summary>
public sealed class AdminAccessTestsOnPostgres : AdminAccessTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}
