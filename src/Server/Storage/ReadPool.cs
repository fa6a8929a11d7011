using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>
/// The pooled read-only connections, each with its prepared statements. A connection keeps its read
/// transaction (its snapshot of the database) from one read to the next for as long as nothing has been
/// committed since the snapshot began: beginning and ending one takes SQLite's shared-memory lock, which
/// every reader of the file in this process contends for.
///
/// Whether anything was committed is read from the WAL index's header (<see cref="WalIndex"/>), which
/// every commit rewrites before it returns, whoever makes it; a read therefore sees every commit that
/// returned before it started. A snapshot that falls behind is ended as soon as its connection is idle,
/// since an old snapshot holds back the checkpoints (<see cref="EndStale"/>).
/// </summary>
internal sealed class ReadPool : IDisposable
{
    private sealed class Reader
    {
        public Reader(string connectionString)
        {
            var c = new SqliteConnection(connectionString);
            c.Open();
            Statements = new StatementCache(c);
        }

        public StatementCache Statements { get; }
        /// <summary>The WAL index's mark when the open snapshot began; null without one.</summary>
        public (long, long)? Snapshot { get; set; }
        public Db Db => new(Statements.Connection, null, Statements);
    }

    private readonly string _connectionString;
    private readonly WalIndex? _index;
    private readonly ConcurrentBag<Reader> _idle = new();
    private volatile bool _disposed;
    /// <summary>Reads and rounds of <see cref="EndStale"/> under way: the index stays mapped until none is left.</summary>
    private int _active;

    /// <param name="databasePath">The database, open in WAL mode; without its WAL index no snapshot is kept.</param>
    public ReadPool(string connectionString, string databasePath)
    {
        _connectionString = connectionString;
        _index = WalIndex.TryOpen(databasePath);
    }

    public T Read<T>(Func<Db, T> work)
    {
        if (!Enter()) throw new ObjectDisposedException(nameof(ReadPool));
        try { return ReadOpen(work); }
        finally { Exit(); }
    }

    private T ReadOpen<T>(Func<Db, T> work)
    {
        var reader = _idle.TryTake(out var idle) ? idle : new Reader(_connectionString);
        var done = false;
        try
        {
            var mark = _index?.Mark();
            if (reader.Snapshot is null || reader.Snapshot != mark)
            {
                End(reader);
                // Deferred: the snapshot is taken by the first read below, after the commits the mark counts.
                reader.Db.Exec("BEGIN");
                reader.Snapshot = mark;
            }
            var result = work(reader.Db);
            done = true;
            return result;
        }
        finally
        {
            Release(reader, done);
        }
    }

    /// <summary>Ends the snapshots that idle connections keep although a commit has come since (on the checkpointer, before a round).</summary>
    public void EndStale()
    {
        if (!Enter()) return;
        try
        {
            var taken = new List<Reader>();
            while (taken.Count < 4096 && _idle.TryTake(out var r)) taken.Add(r);
            foreach (var r in taken) Release(r, keep: true);
        }
        finally { Exit(); }
    }

    /// <summary>False once closing has begun; otherwise the caller is counted until <see cref="Exit"/>.</summary>
    private bool Enter()
    {
        Interlocked.Increment(ref _active);
        if (!_disposed) return true;
        Exit();
        return false;
    }

    private void Exit() => Interlocked.Decrement(ref _active);

    private void Release(Reader reader, bool keep)
    {
        try
        {
            // A failed read, or a snapshot already behind, is not kept while the connection waits.
            if (!keep || reader.Snapshot is null || reader.Snapshot != _index?.Mark()) End(reader);
        }
        catch (SqliteException)
        {
            reader.Statements.Dispose();
            return;
        }
        if (_disposed) reader.Statements.Dispose();
        else _idle.Add(reader);
    }

    private static void End(Reader reader)
    {
        reader.Snapshot = null;
        if (SQLitePCL.raw.sqlite3_get_autocommit(reader.Statements.Connection.Handle) == 0) reader.Db.Exec("COMMIT");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Either a caller counted itself before this point and is waited for, or it sees the close and leaves.
        Interlocked.MemoryBarrier();
        SpinWait.SpinUntil(() => Volatile.Read(ref _active) == 0);
        while (_idle.TryTake(out var r)) r.Statements.Dispose();
        _index?.Dispose();
    }
}
