using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>
/// Copies the WAL back into the database file without stalling the writer. A passive checkpoint on
/// its own connection and thread does the bulk (and its fsyncs) beside the writer, at most every
/// <see cref="Interval"/> while writes keep coming. The frames committed meanwhile are left for the
/// writer, which copies that tail between two batches (<see cref="CheckpointTail"/>): only a fully
/// copied WAL lets the next write start it over from the beginning, so it stays bounded (about 128 MiB).
/// Once the WAL is that long, background rounds run back to back until the tail is short, since under
/// a steady load 100 ms of frames would cost the writer (and every request waiting on it) tens of ms.
/// </summary>
internal sealed class Checkpointer : IDisposable
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(100);
    /// <summary>The WAL size (in 4 KiB pages) at which the writer copies the tail so the WAL starts over.</summary>
    private const long RestartFrames = 32768;
    /// <summary>Frames the background rounds may leave for the writer's tail: copying them is a pause of about a millisecond.</summary>
    private const long ShortTail = 512;
    private readonly SqliteConnection _connection;
    private readonly WriterStats _stats;
    private readonly AutoResetEvent _wake = new(false);
    private readonly ManualResetEvent _stop = new(false);
    private readonly Lock _gate = new(); // one checkpoint at a time, so neither waits on SQLite's busy retries
    private readonly Thread _thread;
    private volatile bool _stopping;
    private volatile bool _tailDue;
    private int _pending;

    private readonly Action _beforeRound;

    /// <param name="beforeRound">Runs before each background round: the idle readers end their old snapshots, which would hold it back.</param>
    public Checkpointer(string connectionString, string synchronous, WriterStats stats, Action beforeRound)
    {
        _stats = stats;
        _beforeRound = beforeRound;
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        // A checkpoint syncs the WAL before it copies and the database after, as the writer's setting asks.
        GameDatabase.Exec(_connection, synchronous);
        GameDatabase.Exec(_connection, "PRAGMA wal_autocheckpoint=0;");
        GameDatabase.Exec(_connection, "PRAGMA journal_size_limit=150994944;");
        _thread = new Thread(Loop) { IsBackground = true, Name = "game-db-checkpoint" };
        _thread.Start();
    }

    /// <summary>Called by the writer after each commit.</summary>
    public void Committed()
    {
        if (Interlocked.Exchange(ref _pending, 1) == 0) _wake.Set();
    }

    /// <summary>On the writer, between batches: copies what the last background round left.</summary>
    public void CheckpointTail(SqliteConnection writer)
    {
        if (!_tailDue || !_gate.TryEnter()) return;
        try
        {
            _tailDue = false;
            var t0 = Stopwatch.GetTimestamp();
            GameDatabase.Exec(writer, "PRAGMA wal_checkpoint(PASSIVE);");
            _stats.Checkpointed(tail: true, Stopwatch.GetTimestamp() - t0);
        }
        catch (SqliteException) { } // the WAL keeps every commit; the next round tries again
        finally { _gate.Exit(); }
    }

    private void Loop()
    {
        var soon = false;
        while (true)
        {
            if (!soon)
            {
                _wake.WaitOne();
                if (_stopping) return;
                if (_stop.WaitOne(Interval)) return;
            }
            else if (_stopping) return;
            soon = false;
            Volatile.Write(ref _pending, 0);
            lock (_gate)
            {
                try
                {
                    _beforeRound();
                    var t0 = Stopwatch.GetTimestamp();
                    using var cmd = _connection.CreateCommand();
                    cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                    using var r = cmd.ExecuteReader();
                    var (walFrames, copied) = r.Read() ? (r.GetInt64(1), r.GetInt64(2)) : (0, 0);
                    _stats.Checkpointed(tail: false, Stopwatch.GetTimestamp() - t0);
                    if (walFrames >= RestartFrames)
                    {
                        // Near the restart, rounds follow each other until what is left for the writer is short.
                        if (walFrames - copied <= ShortTail) _tailDue = true;
                        else soon = true;
                    }
                }
                catch (SqliteException) { }
            }
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _stop.Set();
        _wake.Set();
        _thread.Join();
        // The writer has stopped: copy everything and leave an empty WAL.
        try { GameDatabase.Exec(_connection, "PRAGMA wal_checkpoint(TRUNCATE);"); }
        catch (SqliteException) { }
        _connection.Dispose();
        _wake.Dispose();
        _stop.Dispose();
    }
}
