/*
 * Sends GetAllItems with six combinations of user ID and key, and checks both the return code and
 * the number of items shown. The test logs one account in twice to get a replaced and a current
 * key, takes a foreign key from a second account, and posts from a separate client. The PostgreSQL
 * subclass repeats the cases on the other storage.
 */
using Protocol;

namespace Server.Tests;

/// <summary>
/// GetAllItems checks its session with its own rows on a shared database: every key it may be given
/// answers the code the session check answers everywhere else, and only the current key shows items.
/// </summary>
public class SessionOnReadTests
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;

    public enum Key { Current, Replaced, Unknown, Empty, OtherAccounts, NoUser }

    [SkippableTheory]
    [InlineData(Key.Current, ReturnCodes.Ok)]
    [InlineData(Key.Replaced, ReturnCodes.SessionReplaced)]
    [InlineData(Key.Unknown, ReturnCodes.NoSession)]
    [InlineData(Key.Empty, ReturnCodes.NoSession)]
    [InlineData(Key.OtherAccounts, ReturnCodes.NoSession)]
    [InlineData(Key.NoUser, ReturnCodes.NoSession)]
    public async Task Each_key_gets_the_session_checks_code_and_only_the_current_one_sees_items(Key given, int expected)
    {
        await using var s = await TestServer.StartAsync(storage: OnStorage);
        var a = await s.NewPlayerAsync();
        // Saved before the second login, which puts a new key on the client and makes this one the
        // replaced key.
        var replaced = a.Key;
        Assert.Equal(0, (await a.LoginAsync()).returncode);
        var other = await s.NewPlayerAsync();
        var c = s.Client();
        // NoUser pairs a current key with an empty user ID: the key alone must not identify its
        // account.
        c.UseAccount(given == Key.NoUser ? "" : a.UserId);
        c.Key = given switch
        {
            Key.Current or Key.NoUser => a.Key,
            Key.Replaced => replaced,
            Key.Unknown => "0123456789abcdef0123456789abcdef",
            Key.Empty => "",
            _ => other.Key,
        };

        var reply = await c.Post<Item_Response_List_Data>(ServerName.GetAllItems);

        Assert.Equal(expected, reply.returncode);
        // Counted for the account whose items are asked for, also when the key belongs to the
        // other one.
        var stored = s.Query(d => d.Long("SELECT COUNT(*) FROM items WHERE user_id=$u", ("$u", a.UserId)));
        Assert.Equal(expected == ReturnCodes.Ok ? stored : 0, reply.json?.Count ?? 0);
        // Without items in store, the comparison above would pass as 0 against 0.
        if (expected == ReturnCodes.Ok) Assert.True(stored > 0, "a new account holds items");
    }
}

public sealed class SessionOnReadTestsOnPostgres : SessionOnReadTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}
