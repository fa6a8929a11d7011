using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Win32.SafeHandles;

namespace Server.Storage;

/// <summary>
/// Group commit's sync, beside the writer: takes the batches the writer has committed, syncs the
/// WAL once for all of them, then answers their requests in commit order. While one sync runs the
/// writer goes on with the next batches, so the disk's sync time is not added to every batch.
/// A read's reply that may show a batch waits for that batch's sync (<see cref="WhenSynced"/>), so no
/// reply, a read's or a write's, shows a change before it is on the disk.
/// A sync that fails fails the requests it covered (their commits may or may not survive a power cut).
/// </summary>
internal sealed class WalSync : IDisposable
{
    private readonly string _walPath;
    private readonly WriterStats _stats;
    private readonly Action? _beforeSync;
    private readonly BlockingCollection<(long Number, GameDatabase.IWriteJob[] Jobs)> _committed = new(new ConcurrentQueue<(long, GameDatabase.IWriteJob[])>());
    private readonly Thread _thread;
    private readonly Queue<(long Number, TaskCompletionSource Done)> _waiting = new();
    private long _synced;
    private SafeFileHandle? _wal;

    /// <param name="beforeSync">Runs on the sync thread before each sync (tests hold a sync back with it).</param>
    public WalSync(string walPath, WriterStats stats, Action? beforeSync = null)
    {
        _walPath = walPath;
        _stats = stats;
        _beforeSync = beforeSync;
        _thread = new Thread(Loop) { IsBackground = true, Name = "game-db-sync" };
        _thread.Start();
    }

    /// <summary>Called by the writer after each batch, in order: batch <paramref name="number"/> is committed (or failed, with no jobs left to answer).</summary>
    public void Committed(long number, GameDatabase.IWriteJob[] batch) => _committed.Add((number, batch));

    /// <summary>Completes once every batch up to <paramref name="number"/> has been synced.</summary>
    public Task WhenSynced(long number)
    {
        if (Volatile.Read(ref _synced) >= number) return Task.CompletedTask;
        lock (_waiting)
        {
            if (_synced >= number) return Task.CompletedTask;
            // Numbers only grow, so the queue stays in order.
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiting.Enqueue((number, done));
            return done.Task;
        }
    }

    private void Loop()
    {
        var pending = new List<(long Number, GameDatabase.IWriteJob[] Jobs)>();
        while (_committed.TryTake(out var first, Timeout.Infinite))
        {
            pending.Clear();
            pending.Add(first);
            while (_committed.TryTake(out var more)) pending.Add(more);
            Exception? failed = null;
            _beforeSync?.Invoke();
            var t0 = Stopwatch.GetTimestamp();
            try
            {
                // The WAL file stays while the database is open (its size limit truncates it in place).
                _wal ??= File.OpenHandle(_walPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                RandomAccess.FlushToDisk(_wal);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed = e;
                _wal?.Dispose();
                _wal = null;
            }
            _stats.Synced(pending.Count, Stopwatch.GetTimestamp() - t0);
            // Readers go on even after a failed sync: the failure is the writes' to report, and a reader
            // waiting for a sync that never comes would hang its request.
            lock (_waiting)
            {
                Volatile.Write(ref _synced, pending[^1].Number);
                while (_waiting.TryPeek(out var w) && w.Number <= _synced) _waiting.Dequeue().Done.TrySetResult();
            }
            foreach (var (_, jobs) in pending)
                foreach (var job in jobs)
                    if (failed is null) job.Complete();
                    else job.Fail(failed);
        }
    }

    /// <summary>After the writer has stopped: syncs and answers what is left.</summary>
    public void Dispose()
    {
        _committed.CompleteAdding();
        _thread.Join();
        _wal?.Dispose();
        _committed.Dispose();
    }
}
