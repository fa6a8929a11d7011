using Microsoft.Data.Sqlite;
using Server.Storage;

namespace Server.Tests;

/// <summary>
/// Pooled readers keep their snapshot between reads while nothing is committed: a read must still see
/// every commit that returned before it, the server's own and those made to the file from outside.
/// </summary>
public sealed class ReadSnapshotTests : DatabaseTest
{
    private long Count() => Db.Read(d => d.Long("SELECT COUNT(*) FROM ledger")) ?? -1;

    private const string Insert = "INSERT INTO ledger(user_id,asset,delta,balance,reason,at_utc) VALUES('u','gold',1,0,'test',0)";

    private void Outside(string sql)
    {
        using var c = new SqliteConnection($"Data Source={Db.FilePath};Pooling=False");
        c.Open();
        GameDatabase.Exec(c, sql);
    }

    [Fact]
    public async Task A_read_sees_every_commit_that_returned_before_it()
    {
        Assert.Equal(0, Count());
        Assert.Equal(0, Count()); // the same pooled reader, its snapshot kept
        await Db.WriteAsync(d => d.Exec(Insert));
        Assert.Equal(1, Count());
        Outside(Insert);
        Assert.Equal(2, Count());
        Outside("PRAGMA wal_checkpoint(TRUNCATE)"); // a checkpoint changes no data: the count stays
        Assert.Equal(2, Count());
        await Db.WriteAsync(d => d.Exec(Insert));
        Assert.Equal(3, Count());
    }

    [Fact]
    public async Task Readers_on_many_threads_never_see_an_answered_write_missing()
    {
        for (var i = 1; i <= 200; i++)
        {
            await Db.WriteAsync(d => d.Exec(Insert));
            var seen = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(Count)));
            Assert.All(seen, n => Assert.Equal(i, n));
        }
    }

    [Fact]
    public async Task The_WAL_index_marks_every_commit_from_any_connection_and_nothing_else()
    {
        using var index = WalIndex.TryOpen(Db.FilePath);
        Assert.NotNull(index);
        var before = index.Mark();
        Count();
        Outside("PRAGMA wal_checkpoint(PASSIVE)");
        Assert.Equal(before, index.Mark());
        await Db.WriteAsync(d => d.Exec(Insert));
        var afterOurs = index.Mark();
        Assert.NotEqual(before, afterOurs);
        Outside(Insert);
        Assert.NotEqual(afterOurs, index.Mark());
    }
}

/// <summary>Closing a database while reads and the checkpointer's rounds are under way.</summary>
public sealed class ReadPoolCloseTests
{
    [Fact]
    public async Task Closing_while_reads_and_checkpoint_rounds_run_never_touches_a_closed_index()
    {
        var dir = Path.Combine(Path.GetTempPath(), "srvclose-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            for (var round = 0; round < 40; round++)
            {
                var db = new GameDatabase(Path.Combine(dir, round + ".db"), fullSync: false);
                using var stop = new CancellationTokenSource();
                using var running = new CountdownEvent(4);
                long answered = 0;
                // Writes keep the checkpointer's rounds (and their ending of idle snapshots) coming; each read
                // must see every write answered before it began, up to the close.
                var load = Enumerable.Range(0, 4).Select(i => Task.Run(async () =>
                {
                    var mine = 0;
                    while (!stop.IsCancellationRequested)
                    {
                        try
                        {
                            await db.WriteAsync(d => d.Exec("INSERT INTO ledger(user_id,asset,delta,balance,reason,at_utc) VALUES('u','gold',1,0,'test',0)"));
                            var seen = Interlocked.Increment(ref answered);
                            var count = db.Read(d => d.Long("SELECT COUNT(*) FROM ledger"));
                            Assert.True(count >= seen, $"a read saw {count} rows after {seen} answered writes");
                            if (++mine == 3) running.Signal();
                        }
                        catch (ObjectDisposedException) { return; }
                    }
                })).ToArray();
                // Closed once every worker is in its loop, not after a guessed delay.
                Assert.True(running.Wait(TimeSpan.FromSeconds(30)), "the workers never got going");
                db.Dispose();
                stop.Cancel();
                await Task.WhenAll(load);
                Assert.Throws<ObjectDisposedException>(() => db.Read(d => d.Long("SELECT COUNT(*) FROM ledger")));
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
