/*
 * Sends operator mail through the admin command, the admin route and raw JSON, then looks in
 * players' mailboxes for what arrived. A mailbox is fetched before and after each sending, because
 * new accounts already hold a welcome mail and only the difference counts. Receiving a mail must
 * change the balance and write a matching ledger line, while a refused mail must leave both
 * mailbox and audit as they were. The shared field _s is set before each test and disposed after
 * it.
 */
using Protocol;
using Server.Ops;

namespace Server.Tests.Ops;

/// <summary>Mail an operator sends while the game runs: it reaches the mailbox on the next fetch, through the ledger once received.</summary>
public class AdminMailTests : IAsyncLifetime
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;

    private OpsServer _s = null!;
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row and awaits this first, so every
    /// case has its own server and an empty audit.
    /// </summary>
    public async Task InitializeAsync() => _s = await OpsServer.StartAsync(storage: OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    private static async Task<List<Post_Data>> Mailbox(GameClient c) => (await c.Post<Post_Response_List_Data>(ServerName.GetAllPosts)).json;

    [SkippableFact]
    public async Task A_mail_to_all_sent_by_the_admin_command_reaches_running_games_on_their_next_fetch()
    {
        var players = new[] { await _s.NewPlayerAsync(), await _s.NewPlayerAsync() };
        var before = new List<List<Post_Data>>();
        foreach (var p in players) before.Add(await Mailbox(p));
        Assert.All(before, b => Assert.NotEmpty(b)); // the welcome mail is there first

        var output = new StringWriter();
        var code = AdminCommand.Run(["mail", "--all", "--type", "1", "--count", "500", "--text", "STR_MAIL_EVENT", "--days", "3",
            "--url", _s.Server.BaseAddress.ToString()], output, key: OpsServer.Key);
        Assert.True(code == 0, output.ToString());
        // Two accounts exist, so a mail to all counts two.
        Assert.Contains("\"sent\":2", output.ToString());

        for (var i = 0; i < players.Length; i++)
        {
            var now = await Mailbox(players[i]);
            // Exactly one mail has an idx that was not there before; none or two would fail.
            var added = Assert.Single(now, m => before[i].All(b => b.idx != m.idx));
            Assert.Equal((1u, 500u, "STR_MAIL_EVENT"), (added.type, added.itemcount, added.infostring));
            // A new mail takes the next number in its own mailbox: if the highest idx was 4, this
            // one is 5.
            Assert.Equal(before[i].Max(m => m.idx) + 1, added.idx);
            // The three days run from the server's test clock in Korean time, not from the real
            // date.
            Assert.Equal(ServerTime.ToText(ServerTime.KoreaNow(TestServer.Start).AddDays(3)), added.limittime);

            // Read before the mail is received, so the 500 can be measured as a difference.
            var gold = _s.Query(d => d.Long("SELECT gold FROM accounts WHERE user_id=$u", ("$u", players[i].UserId)));
            var got = await players[i].Post<Granted_Response_Data>(ServerName.ReceivePost,
                ("Data", ProtocolJson.Serialize(new UIntList_Send { list = [added.idx] })));
            Assert.Equal(0, got.returncode);
            Assert.Equal(gold + 500, _s.Query(d => d.Long("SELECT gold FROM accounts WHERE user_id=$u", ("$u", players[i].UserId))));
            // One ledger line with the same amount: the balance did not change without a record,
            // nor was the mail booked twice.
            Assert.Equal(1L, _s.Query(d => d.Long("SELECT COUNT(*) FROM ledger WHERE user_id=$u AND reason='mail' AND asset='gold' AND delta=500",
                ("$u", players[i].UserId))));
        }
        var audit = await _s.Admin(HttpMethod.Get, "/admin/audit");
        // One entry for the whole sending, with * as its target, not one for each player. Fetching
        // and receiving mail add none.
        var line = Assert.Single(audit.Body!["audit"]!.AsArray());
        Assert.Equal(("mail", "*"), (line!["action"]!.GetValue<string>(), line["target"]!.GetValue<string>()));
    }

    [SkippableFact]
    public async Task A_mail_to_one_player_reaches_only_that_player()
    {
        var (one, other) = (await _s.NewPlayerAsync(), await _s.NewPlayerAsync());
        // Counted before the sending, since the other player's mailbox is not empty either.
        var otherBefore = (await Mailbox(other)).Count;
        var (status, body) = await _s.Admin(HttpMethod.Post, "/admin/mail",
            new { user = one.UserId, type = 4, itemid = 119, itemcount = 3, text = "STR_MAIL_SORRY" });
        Assert.Equal(200, status);
        Assert.Equal(1, body!["sent"]!.GetValue<int>());
        Assert.Contains(await Mailbox(one), m => m is { type: 4, itemid: 119, itemcount: 3, infostring: "STR_MAIL_SORRY" });
        Assert.Equal(otherBefore, (await Mailbox(other)).Count);
    }

    /// <summary>
    /// Raw JSON, so that a field can be missing or the body can be an array. Each row pairs one
    /// fault with its status: 404 for an account that doesn't exist, 400 for a body that is wrong
    /// in itself.
    /// </summary>
    public static TheoryData<string, int> RefusedMail => new()
    {
        { """{"all":true,"type":9,"itemcount":1,"text":"T"}""", 400 },                  // no such mail type
        { """{"all":true,"type":1,"itemcount":0,"text":"T"}""", 400 },                  // nothing to give
        { """{"all":true,"type":4,"itemid":999999,"itemcount":1,"text":"T"}""", 400 },  // an item the tables lack
        { """{"all":true,"type":1,"itemcount":1,"text":"T","days":0}""", 400 },         // gone before it arrives
        { """{"all":true,"type":1,"itemcount":-5,"text":"T"}""", 400 },                 // a negative count
        { """{"type":1,"itemcount":1,"text":"T"}""", 400 },                             // to nobody
        { """{"all":true,"user":"x","type":1,"itemcount":1,"text":"T"}""", 400 },       // to both
        { """{"user":"nobody-here","type":1,"itemcount":1,"text":"T"}""", 404 },        // to an unknown account
        { """{"all":true,"type":1,"itemcount":1}""", 400 },                             // no text
        { """[1,2]""", 400 },                                                           // not an object
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedMail))]
    public async Task A_refused_mail_sends_nothing_and_leaves_no_audit_line(string json, int expected)
    {
        var c = await _s.NewPlayerAsync();
        var before = (await Mailbox(c)).Count;
        // Built by hand to send the text exactly as written; the valid key is added so that the
        // refusal comes from the body and not from a 401.
        using var m = new HttpRequestMessage(HttpMethod.Post, "/admin/mail") { Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json") };
        m.Headers.Add(AdminKey.Header, OpsServer.Key);
        using var reply = await _s.Http.SendAsync(m);
        Assert.Equal(expected, (int)reply.StatusCode);
        Assert.Equal(before, (await Mailbox(c)).Count);
        Assert.Equal(0L, _s.Query(d => d.Long("SELECT COUNT(*) FROM admin_audit")));
    }
}

/// <summary>
/// Repeats the mail tests on PostgreSQL.
/// </summary>
public sealed class AdminMailTestsOnPostgres : AdminMailTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}
