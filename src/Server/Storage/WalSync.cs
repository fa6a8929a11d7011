using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Win32.SafeHandles;

namespace Server.Storage;

/// <summary>
/// Group commit's sync, beside the writer: takes the batches the writer has committed, syncs the
/// WAL once for all of them, then answers their requests in commit order. While one sync runs the
/// writer goes on with the next batches, so the disk's sync time is not added to every batch.
/// A sync that fails fails the requests it covered (their commits may or may not survive a power cut).
/// </summary>
internal sealed class WalSync : IDisposable
{
    private readonly string _walPath;
    private readonly WriterStats _stats;
    private readonly BlockingCollection<GameDatabase.IWriteJob[]> _committed = new(new ConcurrentQueue<GameDatabase.IWriteJob[]>());
    private readonly Thread _thread;
    private SafeFileHandle? _wal;

    public WalSync(string walPath, WriterStats stats)
    {
        _walPath = walPath;
        _stats = stats;
        _thread = new Thread(Loop) { IsBackground = true, Name = "game-db-sync" };
        _thread.Start();
    }

    /// <summary>Called by the writer after each commit, in commit order.</summary>
    public void Committed(GameDatabase.IWriteJob[] batch) => _committed.Add(batch);

    private void Loop()
    {
        var pending = new List<GameDatabase.IWriteJob[]>();
        while (_committed.TryTake(out var first, Timeout.Infinite))
        {
            pending.Clear();
            pending.Add(first);
            while (_committed.TryTake(out var more)) pending.Add(more);
            Exception? failed = null;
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
            foreach (var batch in pending)
                foreach (var job in batch)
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
