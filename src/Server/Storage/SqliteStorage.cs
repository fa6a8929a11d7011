using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>
/// The SQLite file in WAL mode. Every write goes through the one writer connection, fed by a queue,
/// so writers never meet inside SQLite (its busy handler sleeps); reads use pooled connections,
/// which WAL lets run beside the writer.
///
/// Group commit: the writer takes every request waiting in the queue (up to <see cref="MaxBatch"/>),
/// runs each one in its own savepoint (a refused request rolls back to it and changes nothing),
/// commits them together and only then answers them. Each request stays atomic and runs alone; one
/// commit, and with full sync one sync of the WAL (<see cref="WalSync"/>), serves them all.
/// The writer does not checkpoint: <see cref="Checkpointer"/> copies the WAL back beside it.
/// </summary>
internal sealed class SqliteStorage : IGameStorage
{
    private readonly SqliteConnection _writer;
    private readonly StatementCache _writerStatements;
    private const int MaxBatch = 1024;
    // A blocking queue wakes the writer thread straight from the request's thread; an async channel
    // waited on synchronously would hop through the thread pool first.
    private readonly System.Collections.Concurrent.BlockingCollection<GameDatabase.IWriteJob> _queue = new(new System.Collections.Concurrent.ConcurrentQueue<GameDatabase.IWriteJob>());
    private readonly Thread _writerThread;
    private readonly ReadPool _reads;
    private readonly Checkpointer _checkpointer;
    private readonly WalSync? _sync;
    /// <summary>Batches the writer has started to commit: a reader may see every one of them.</summary>
    private long _batches;
    /// <summary>The last batch the reads of the reply being built on this thread may have seen (see <see cref="Reply{T}"/>).</summary>
    private readonly ThreadLocal<long> _seen = new();
    private volatile bool _disposed;

    public string FilePath { get; }

    /// <summary>Timing of the writer, for the bench.</summary>
    public WriterStats Stats { get; } = new();

    /// <param name="beforeSync">With full sync: runs on the sync thread before each sync (tests hold one back with it).</param>
    public SqliteStorage(string filePath, bool fullSync, Action? beforeSync)
    {
        FilePath = filePath;
        // No connection pool: the writer and the checkpointer hold one connection each for the database's
        // life, the readers their own pool; a shared pool would let another database's clearing reach ours.
        var builder = new SqliteConnectionStringBuilder { DataSource = filePath, Pooling = false };
        _writer = new SqliteConnection(builder.ToString());
        _writer.Open();
        GameDatabase.Exec(_writer, "PRAGMA journal_mode=WAL;");
        // NORMAL in WAL mode keeps every commit across a crash of this process. Full sync also keeps
        // it across a power cut: what synchronous=FULL does inside each commit (sync the WAL before
        // the commit counts), the WAL sync thread does once per batch beside the writer, which goes on
        // with the next batch meanwhile (the pragma would hold it for every sync). No request is
        // answered, and no read's reply shows what it saw, before the sync that covers it. Checkpoints sync as FULL.
        var synchronous = fullSync ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;";
        GameDatabase.Exec(_writer, "PRAGMA synchronous=NORMAL;");
        GameDatabase.Exec(_writer, "PRAGMA foreign_keys=ON;");
        // The writer never checkpoints itself: copying the WAL back and its fsyncs would stall every
        // request waiting behind that commit. The checkpointer does it beside the writer.
        GameDatabase.Exec(_writer, "PRAGMA wal_autocheckpoint=0;");
        // When the WAL starts over, a file grown past this (a little above the restart point) shrinks back;
        // below it the file is reused as it is, so commits do not grow it block by block again.
        GameDatabase.Exec(_writer, "PRAGMA journal_size_limit=150994944;");
        try { Schema.Migrate(_writer); }
        catch
        {
            _writer.Dispose();
            throw;
        }
        _writerStatements = new StatementCache(_writer);
        builder.Mode = SqliteOpenMode.ReadOnly;
        // Our own pool below keeps each reader's prepared statements.
        _reads = new ReadPool(builder.ToString(), filePath);
        builder.Mode = SqliteOpenMode.ReadWrite;
        _checkpointer = new Checkpointer(builder.ToString(), synchronous, Stats, _reads.EndStale);
        if (fullSync) _sync = new WalSync(filePath + "-wal", Stats, beforeSync);
        _writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "game-db-writer" };
        _writerThread.Start();
    }

    /// <summary>
    /// Runs one state change atomically; a thrown exception undoes all of it. The task completes
    /// after the commit, so an answered write is on disk (in the WAL). <paramref name="afterCommit"/>
    /// runs on the writer, in commit order.
    /// </summary>
    public Task<T> WriteAsync<T>(string? account, Func<Db, T> work, Action<T>? afterCommit)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var job = new WriteJob<T>(work, afterCommit);
        try { _queue.Add(job); }
        catch (InvalidOperationException) { throw new ObjectDisposedException(nameof(GameDatabase)); }
        return job.Task;
    }

    private void WriterLoop()
    {
        var batch = new List<GameDatabase.IWriteJob>(MaxBatch);
        while (_queue.TryTake(out var first, Timeout.Infinite))
        {
            batch.Clear();
            batch.Add(first);
            while (batch.Count < MaxBatch && _queue.TryTake(out var job)) batch.Add(job);
            RunBatch(batch);
        }
    }

    private void RunBatch(List<GameDatabase.IWriteJob> batch)
    {
        SqliteTransaction? tx = null;
        long save = 0, work = 0, commitAt, number = 0;
        try
        {
            tx = _writer.BeginTransaction();
            var db = new Db(_writer, tx, _writerStatements);
            foreach (var job in batch)
            {
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Stats.Waited(t0 - job.Queued);
                Step(db, "SAVEPOINT job");
                try
                {
                    var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                    job.Run(db);
                    var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                    Step(db, "RELEASE job");
                    save += System.Diagnostics.Stopwatch.GetTimestamp() - t2 + (t1 - t0);
                    work += t2 - t1;
                }
                // A constraint failure ends only its statement; other storage errors fail the batch below.
                catch (Exception e) when (e is not SqliteException || e is SqliteException { SqliteErrorCode: 19 })
                {
                    Step(db, "ROLLBACK TO job");
                    Step(db, "RELEASE job");
                    job.Refuse(e);
                }
            }
            commitAt = System.Diagnostics.Stopwatch.GetTimestamp();
            // Counted before the commit can be seen, so a reader that saw it waits for its sync.
            number = Interlocked.Increment(ref _batches);
            tx.Commit();
        }
        catch (Exception e)
        {
            // A storage failure: nothing of the batch is kept, and every request in it hears so.
            try { tx?.Rollback(); } catch (SqliteException) { }
            foreach (var job in batch) job.Fail(e);
            tx?.Dispose();
            // Readers waiting for this number are let go by the next sync.
            if (number > 0) _sync?.Committed(number, []);
            return;
        }
        tx.Dispose();
        _checkpointer.Committed();
        var answerAt = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_sync is not null) _sync.Committed(number, batch.ToArray());
        else foreach (var job in batch) job.Complete();
        var end = System.Diagnostics.Stopwatch.GetTimestamp();
        Stats.Batch(batch.Count, save, work, answerAt - commitAt, end - answerAt);
        _checkpointer.CheckpointTail(_writer);
    }

    /// <summary>Savepoints through the writer's prepared statements rather than a new command each time.</summary>
    private static void Step(Db db, string sql) => db.Command(sql).ExecuteNonQuery();

    private sealed class WriteJob<T>(Func<Db, T> work, Action<T>? afterCommit) : GameDatabase.IWriteJob
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;
        private Exception? _refusal;

        public long Queued { get; } = System.Diagnostics.Stopwatch.GetTimestamp();

        public Task<T> Task => _done.Task;

        public void Run(Db db) => _result = work(db);
        public void Refuse(Exception e) => _refusal = e;
        public void Fail(Exception e) => _done.TrySetException(e);

        public void Complete()
        {
            if (_refusal is not null)
            {
                _done.TrySetException(_refusal);
                return;
            }
            try { afterCommit?.Invoke(_result); }
            catch (Exception e) { _done.TrySetException(e); return; }
            _done.TrySetResult(_result);
        }
    }

    /// <summary>
    /// A read on one of the pooled read-only connections (WAL lets it run beside the writer). It may see
    /// a commit whose sync is still running: a reply built from it waits for <see cref="WhenSynced"/>.
    /// </summary>
    public T ReadOne<T>(Func<Db, T> work) => Read(work);

    public T Read<T>(Func<Db, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        try
        {
            return _reads.Read(work);
        }
        finally
        {
            // Taken after the read: every commit it could see was counted before it could be seen.
            if (_sync is not null) _seen.Value = Math.Max(_seen.Value, Volatile.Read(ref _batches));
        }
    }

    /// <summary>
    /// Builds a reply from reads (<see cref="Read{T}"/> on this thread) and hands it over once every commit
    /// those reads may have seen is on the disk: at once without full sync or when none is waiting for
    /// its sync, else after about one sync. A write's answer needs no such wait: it follows its own sync.
    /// </summary>
    public Task<T> Reply<T>(Func<T> build)
    {
        if (_sync is null) return Task.FromResult(build());
        _seen.Value = 0;
        var reply = build();
        var synced = _sync.WhenSynced(_seen.Value);
        return synced.IsCompleted ? Task.FromResult(reply) : After(synced, reply);

        static async Task<T> After(Task synced, T reply)
        {
            await synced;
            return reply;
        }
    }

    /// <summary>Finishes the queued writes, then closes every connection.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _queue.CompleteAdding();
        _writerThread.Join();
        _sync?.Dispose();
        // Readers first: a snapshot they keep would hold back the last checkpoint.
        _reads.Dispose();
        _checkpointer.Dispose();
        _writerStatements.Dispose();
        _queue.Dispose();
        _seen.Dispose();
    }
}
