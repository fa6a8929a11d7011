using Protocol;
using Server.Storage;

namespace Server.Tests;

/// <summary>
/// Changes for one account on PostgreSQL, from two pools as from two instances: each reads what the one
/// before it committed, so a read-then-write never loses another's update, while other accounts' changes
/// go on beside them.
/// </summary>
public sealed class AccountLockTests : IDisposable
{
    private readonly List<string> _databases = [];
    private readonly List<GameDatabase> _open = [];

    private (GameDatabase A, GameDatabase B) TwoInstances()
    {
        var connection = PostgresCluster.Require().NewDatabase();
        _databases.Add(connection);
        var a = GameDatabase.OpenPostgres(connection);
        _open.Add(a);
        var b = GameDatabase.OpenPostgres(connection);
        _open.Add(b);
        return (a, b);
    }

    public void Dispose()
    {
        foreach (var db in _open) db.Dispose();
        foreach (var d in _databases) PostgresCluster.Require().Drop(d);
    }

    private static async Task AddAccount(GameDatabase db, string id) =>
        await db.WriteAsync(d =>
        {
            AccountStore.Insert(d, id, id, id, 1, DateTime.UtcNow, new ClearStageData(), new ClearStageData(), new FamiliarSetData());
            return 0;
        });

    private static long Gold(GameDatabase db, string id) =>
        db.ReadOne(d => d.Long("SELECT gold FROM accounts WHERE user_id=$u", ("$u", id))) ?? -1;

    /// <summary>Reads the gold in one statement and writes it back plus one in another: the pattern of every rule's check then change.</summary>
    private static Task<long> ReadThenAdd(GameDatabase db, string id) =>
        Task.Run(() => db.WriteForAsync(id, d =>
        {
            var gold = d.Long("SELECT gold FROM accounts WHERE user_id=$u", ("$u", id)) ?? throw new InvalidOperationException("no account");
            d.Exec("UPDATE accounts SET gold=$g WHERE user_id=$u", ("$g", gold + 1), ("$u", id));
            return gold;
        }));

    [SkippableFact]
    public async Task Parallel_read_then_write_changes_of_one_account_lose_no_update()
    {
        var (a, b) = TwoInstances();
        await AddAccount(a, "one");
        await AddAccount(a, "other");
        const int each = 40;
        var work = Enumerable.Range(0, each).SelectMany(i => new[]
        {
            ReadThenAdd(i % 2 == 0 ? a : b, "one"),
            ReadThenAdd(i % 2 == 0 ? b : a, "other"),
        }).ToArray();
        var seen = await Task.WhenAll(work);

        Assert.Equal(each, Gold(a, "one"));
        Assert.Equal(each, Gold(b, "other"));
        // Each change of an account saw a different amount: none ran on a stale read.
        Assert.Equal(2 * each, seen.Length);
        Assert.Equal(Enumerable.Range(0, each).Select(i => (long)i).Concat(Enumerable.Range(0, each).Select(i => (long)i)).Order(), seen.Order());
    }

    [SkippableFact]
    public async Task A_change_for_an_account_not_there_runs_and_is_refused_by_the_schema()
    {
        var (a, _) = TwoInstances();
        // No row to lock: the change still runs whole, and the foreign key refuses its insert.
        var e = await Assert.ThrowsAsync<RefusedException>(() => a.WriteForAsync("nobody", d =>
            d.Exec("INSERT INTO reward_tokens(nonce,user_id,kind,used_utc) VALUES('n1',$u,'x',0)", ("$u", "nobody"))));
        Assert.Equal(ReturnCodes.Refused, e.Code);
        Assert.Equal(0L, a.ReadOne(d => d.Long("SELECT COUNT(*) FROM reward_tokens")));
    }
}
