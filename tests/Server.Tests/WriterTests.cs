using Microsoft.Data.Sqlite;
using Server.Storage;

namespace Server.Tests;

/// <summary>The writer's batches and checkpoints on a real database file.</summary>
public sealed class WriterTests : DatabaseTest
{
    /// <summary>The same file with the WAL synced before each batch is answered.</summary>
    private void UseFullSync(Action? beforeSync = null) => Reopen(fullSync: true, beforeSync);

    private Task<int> Note(string user, long delta, bool refuse) => Db.WriteAsync(d =>
    {
        d.Exec("INSERT INTO ledger(user_id,asset,delta,balance,reason,at_utc) VALUES($u,'gold',$d,0,'test',0)", ("$u", user), ("$d", delta));
        if (refuse) throw new RefusedException(1, "refused after its write");
        return 1;
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_refused_request_in_a_batch_undoes_only_itself(bool fullSync)
    {
        if (fullSync) UseFullSync();
        // Many at once so they share batches with their refused neighbours.
        var tasks = Enumerable.Range(0, 400).Select(i => Note("u" + i, i, refuse: i % 3 == 0)).ToArray();
        await Task.WhenAll(tasks.Select(t => t.ContinueWith(_ => { })));
        for (var i = 0; i < tasks.Length; i++)
        {
            if (i % 3 == 0) Assert.IsType<RefusedException>(tasks[i].Exception?.InnerException);
            else Assert.Equal(1, await tasks[i]);
        }
        var kept = Db.Read(d => d.List("SELECT user_id FROM ledger", r => r.GetString(0))).ToHashSet();
        Assert.Equal(Enumerable.Range(0, 400).Where(i => i % 3 != 0).Select(i => "u" + i).ToHashSet(), kept);
    }

    [Fact]
    public async Task A_read_that_sees_a_commit_is_answered_only_after_its_sync()
    {
        using var held = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        var holding = false;
        Reopen(fullSync: true, beforeSync: () =>
        {
            if (!Volatile.Read(ref holding)) return;
            held.Set();
            release.Wait();
        });
        await Note("before", 1, refuse: false); // the schema and the first batch synced without holding
        long Count(string user) => Db.Read(d => d.Long("SELECT COUNT(*) FROM ledger WHERE user_id=$u", ("$u", user))) ?? -1;
        Assert.True(Db.Reply(() => Count("before")).IsCompleted, "nothing waits for a sync, yet a read's reply would");
        Task<int>? write = null;
        var unseen = Db.Reply(() =>
        {
            var n = Count("held");
            Volatile.Write(ref holding, true);
            write = Note("held", 2, refuse: false);
            Assert.True(held.Wait(TimeSpan.FromSeconds(10)), "the sync never started");
            return n;
        });
        // Its read ran before that commit: the reply need not wait for the held sync (nor fall behind later replies).
        Assert.True(unseen.IsCompleted, "a reply waited for a commit its read could not have seen");
        Assert.Equal(0, await unseen);
        // Committed, not synced: the row is in the WAL, the write unanswered, and a read sees it.
        var reply = Db.Reply(() => Count("held"));
        // The sync that covers it is held right now (the event above): until it is let go the reply must not be out.
        var early = reply.IsCompleted;
        Volatile.Write(ref holding, false);
        release.Set();
        Assert.False(early, "a reply could show a commit that was not yet on the disk");
        Assert.Equal(1, await reply.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, await write!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Commits_reach_the_database_file_while_it_stays_open(bool idleReader)
    {
        // An idle pooled reader keeps its snapshot from before the writes; it must not hold the copy back.
        if (idleReader) Assert.Equal(0, Db.Read(d => d.Long("SELECT COUNT(*) FROM ledger")));
        // The writer never checkpoints itself, so the checkpointer must, or the WAL grows without end.
        await Task.WhenAll(Enumerable.Range(0, 200).Select(i => Note("c" + i, 1, refuse: false)));
        var copy = Path.Combine(Dir, "copy.db");
        long rows = 0;
        for (var i = 0; i < 50 && rows < 200; i++)
        {
            await Task.Delay(100);
            File.Copy(Db.FilePath, copy, overwrite: true); // the main file alone, without its WAL
            using var c = new SqliteConnection($"Data Source={copy};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            try
            {
                cmd.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE name='ledger'";
                if ((long)cmd.ExecuteScalar()! == 0) continue;
                cmd.CommandText = "SELECT COUNT(*) FROM ledger";
                rows = (long)cmd.ExecuteScalar()!;
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 11) { } // copied in the middle of a checkpoint: look again

        }
        Assert.Equal(200, rows);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Closing_answers_every_queued_write_and_leaves_it_in_the_database_file_and_no_WAL(bool fullSync)
    {
        // Slow syncs: the close must wait for them, not leave their writes to answer later.
        if (fullSync) UseFullSync(() => Thread.Sleep(20));
        var writes = Enumerable.Range(0, 50).Select(i => Note("d" + i, 1, refuse: false)).ToArray();
        Db.Dispose();
        Assert.All(writes, w => Assert.True(w.IsCompletedSuccessfully, "a queued write was left unanswered by the close"));
        var wal = Db.FilePath + "-wal";
        Assert.True(!File.Exists(wal) || new FileInfo(wal).Length == 0);
        using var c = new SqliteConnection($"Data Source={Db.FilePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM ledger";
        Assert.Equal(50L, (long)cmd.ExecuteScalar()!);
        await Assert.ThrowsAsync<ObjectDisposedException>(() => Note("late", 1, refuse: false));
    }
}
