/*
 * Sends panel commands as a logged-in player and compares the stored account before and after.
 * Both tests start their own TestServer, with the test option on or off, and post through Run;
 * ProofClient.Snapshot and direct queries then show what was stored.
 */
using Protocol;
using Protocol.Proofs;

namespace Server.Tests;

/// <summary>The test panel's commands over loopback: they change the account only on a server started with its test option.</summary>
public class TestCommandTests
{
    /// <summary>
    /// Gives back only the return code, since the tests read a command's effect from the database.
    /// </summary>
    private static async Task<int> Run(GameClient c, string command) =>
        (await c.Backend<JustReturnCode>(BackendPaths.TestCommand, ("Command", command))).returncode;

    [Fact]
    public async Task A_server_with_its_test_option_grants_through_the_ledger()
    {
        await using var s = await TestServer.StartAsync(testCommands: true);
        var c = await s.NewPlayerAsync();
        var before = ProofClient.Snapshot(s, c.UserId);
        // This command goes in lower case and the others in upper case; both forms are accepted.
        Assert.Equal(0, await Run(c, "showmethemoney"));
        Assert.Equal(0, await Run(c, "SHOWMETHEJEWEL"));
        var after = ProofClient.Snapshot(s, c.UserId);
        Assert.Equal(before.Gold + 100000000, after.Gold);
        // One ledger row for each of the two commands sent so far, so the count belongs before the
        // further grants below.
        Assert.Equal(2L, s.Query(d => d.Long("SELECT COUNT(*) FROM ledger WHERE user_id=$u AND reason='test command'", ("$u", c.UserId))));
        ProofClient.AssertLedgerMatches(s, c.UserId);

        var level = s.Query(d => d.Long("SELECT level FROM accounts WHERE user_id=$u", ("$u", c.UserId)));
        Assert.Equal(0, await Run(c, "GETEXP"));
        Assert.True(s.Query(d => d.Long("SELECT level FROM accounts WHERE user_id=$u", ("$u", c.UserId))) > level);

        // A new account may have no row for item 111, which counts as 0 here; after the grant a
        // missing row gives null and fails the comparison.
        var items = s.Query(d => d.Long("SELECT amount FROM items WHERE user_id=$u AND item_id=111", ("$u", c.UserId)) ?? 0);
        Assert.Equal(0, await Run(c, "UPGRADECOMPLETE"));
        Assert.Equal(items + 100, s.Query(d => d.Long("SELECT amount FROM items WHERE user_id=$u AND item_id=111", ("$u", c.UserId))));
    }

    [Theory]
    [InlineData(false, "SHOWMETHEMONEY")]   // a server without its test option refuses every command
    [InlineData(true, "SHOWMETHE")]         // an unknown command
    [InlineData(true, "WHOAMI")]            // a local command is not the server's
    public async Task A_refused_command_changes_nothing(bool testOption, string command)
    {
        await using var s = await TestServer.StartAsync(testCommands: testOption);
        var c = await s.NewPlayerAsync();
        var before = ProofClient.Snapshot(s, c.UserId);
        Assert.Equal(ReturnCodes.Refused, await Run(c, command));
        Assert.Equal(before, ProofClient.Snapshot(s, c.UserId));
    }
}
