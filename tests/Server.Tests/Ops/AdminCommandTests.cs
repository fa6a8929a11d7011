/*
 * Runs the admin command inside the test process against a live server, as one ordered script
 * whose lines build on each other. The second coupon-add fails because the first made the code,
 * and group-add fails because that same line also made the group. The script expects exit code 0
 * for work done, 1 for a refused request or value and 2 for a line it can't use. Afterwards the
 * audit table must hold one entry for each line that succeeded, in order.
 */
using Server.Ops;

namespace Server.Tests.Ops;

/// <summary>"Server admin ..." against a running server: each command line, its exit code and what it leaves.</summary>
public class AdminCommandTests
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;

    [SkippableFact]
    public async Task Each_command_reaches_the_running_server_and_a_bad_line_changes_nothing()
    {
        // The shipped tables are loaded because the event-window lines need event 1 to exist.
        await using var s = await OpsServer.StartAsync(shippedTables: true, storage: OnStorage);
        var c = await s.NewPlayerAsync();
        var url = s.Server.BaseAddress.ToString();
        // (command line, exit code, a text the output holds); in order, as an operator would type them.
        (string[] Args, int Exit, string Shows)[] lines =
        [
            (["maintenance", "on", "--notice", "STR_SOON"], 0, "\"maintenance\":true"),
            (["maintenance", "sideways"], 2, "usage"),
            (["coupon-add", "--code", "CLI1", "--itemid", "10000", "--amount", "5", "--group", "CLIGROUP"], 0, "\"created\":\"CLI1\""),
            (["coupon-add", "--code", "CLI1", "--itemid", "10000", "--amount", "5"], 1, "exists"),
            (["coupon-retire", "CLI1"], 0, "\"retired\":\"CLI1\""),
            (["coupon-retire", "CLI1"], 1, "no such"),
            (["group-add", "cligroup"], 1, "exists"),
            (["group-retire", "CLIGROUP"], 0, "\"retired\":\"CLIGROUP\""),
            (["event-window", "1", "--start", "2026-01-01 00:00:00", "--end", "2026-02-01 00:00:00"], 0, "\"event\":1"),
            (["event-clear", "1"], 0, "the table"),
            (["event-clear", "1"], 1, "no operator window"),
            (["mail", "--user", c.UserId, "--type", "3", "--count", "5", "--text", "STR_KEYS"], 0, "\"sent\":1"),
            (["mail", "--all", "--type", "1"], 1, "--count is missing"),
            (["mail", "--all", "--type", "1", "--count", "many", "--text", "T"], 1, "not a whole number"),
            (["player", c.UserId, "--ledger", "3"], 0, "ledger_check"),
            (["frobnicate"], 2, "usage"),
            (["maintenance", "off"], 0, "\"maintenance\":false"),
        ];
        foreach (var (args, exit, shows) in lines)
        {
            // New writers for each line, so text from an earlier command can't satisfy the check.
            var (output, errors) = (new StringWriter(), new StringWriter());
            var code = AdminCommand.Run([.. args, "--url", url], output, errors, OpsServer.Key);
            // Both streams are joined: the expected text may be on either.
            var text = output + "" + errors;
            Assert.True(exit == code, $"{string.Join(' ', args)}: exit {code}, {text}");
            Assert.Contains(shows, text);
        }
        // Nine lines exit with 0 and nine actions are listed. The group that coupon-add creates on
        // the way gets no entry of its own.
        var audit = s.Query(d => d.List("SELECT action FROM admin_audit ORDER BY id", x => x.GetString(0)));
        Assert.Equal(["maintenance on", "coupon", "coupon retired", "coupon group retired", "event window", "event window cleared",
            "mail", "player viewed", "maintenance off"], audit);

        // Without the key, or with another, the command is refused and leaves nothing.
        Assert.Equal(2, AdminCommand.Run(["maintenance", "on", "--url", url], new StringWriter(), new StringWriter(), ""));
        // An empty key ends with 2, as a bad line does; a key one character too long ends with 1.
        Assert.Equal(1, AdminCommand.Run(["maintenance", "on", "--url", url], new StringWriter(), new StringWriter(), OpsServer.Key + "0"));
        Assert.Equal(9L, s.Query(d => d.Long("SELECT COUNT(*) FROM admin_audit")));
        // The script ended with maintenance off, so 0 here shows that neither refused call
        // switched it on.
        Assert.Equal(0, (await c.Post<Protocol.Maintenance_Response_Data>(Protocol.ServerName.Maintenance)).json.ismaintenance);
    }
}

/// <summary>
/// Runs the same script on PostgreSQL.
/// </summary>
public sealed class AdminCommandTestsOnPostgres : AdminCommandTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}
