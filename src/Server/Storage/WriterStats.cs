/*
 * Sums the durations and counts the storage writer hands in, all as raw Stopwatch ticks, and turns
 * them into averages only when ToString is called. Batch and Waited add to their fields without a
 * lock, while Synced and Checkpointed take the lock on this instance. Totals run until Reset, so a
 * measured run starts with Reset and ends with ToString.
 */
using System.Diagnostics;

namespace Server.Storage;

/// <summary>
/// Where the writer's time goes: queue wait, request work, commit, and how large the batches are.
/// Written only by the writer thread; a reader sees a near-current copy, which is enough for a bench.
/// </summary>
public sealed class WriterStats
{
    private long _batches, _jobs, _waitTicks, _maxWaitTicks, _workTicks, _savepointTicks, _commitTicks, _maxCommitTicks, _slowCommits, _answerTicks;
    private long _maxBatch;
    private long _syncs, _syncedBatches, _syncTicks, _maxSyncTicks;
    private long _bgRounds, _bgTicks, _bgMax, _tailRounds, _tailTicks, _tailMax;

    internal void Checkpointed(bool tail, long ticks)
    {
        lock (this)
        {
            // Tail rounds and background rounds keep separate count, total and maximum, so a slow
            // round on the writer does not vanish in the background average.
            if (tail) { _tailRounds++; _tailTicks += ticks; _tailMax = Math.Max(_tailMax, ticks); }
            else { _bgRounds++; _bgTicks += ticks; _bgMax = Math.Max(_bgMax, ticks); }
        }
    }

    internal void Batch(int size, long savepointTicks, long workTicks, long commitTicks, long answerTicks)
    {
        Ops.ServerMeter.WriterBatch(size);
        _batches++;
        _jobs += size;
        if (size > _maxBatch) _maxBatch = size;
        _savepointTicks += savepointTicks;
        _workTicks += workTicks;
        _commitTicks += commitTicks;
        _answerTicks += answerTicks;
        if (commitTicks > _maxCommitTicks) _maxCommitTicks = commitTicks;
        // A 200th of the ticks in a second is 5 ms: at 10,000,000 ticks a second the limit is
        // 50,000. A commit of exactly that length is not counted.
        if (commitTicks > Stopwatch.Frequency / 200) _slowCommits++;
    }

    /// <summary>On the sync thread: one WAL sync that covered <paramref name="batches"/> commits.</summary>
    internal void Synced(int batches, long ticks)
    {
        lock (this)
        {
            Ops.ServerMeter.WalSynced(ticks);
            _syncs++;
            _syncedBatches += batches;
            _syncTicks += ticks;
            _maxSyncTicks = Math.Max(_maxSyncTicks, ticks);
        }
    }

    internal void Waited(long ticks)
    {
        _waitTicks += ticks;
        if (ticks > _maxWaitTicks) _maxWaitTicks = ticks;
    }

    public void Reset()
    {
        // The maxima go back to zero with the sums; otherwise a peak from an earlier run would
        // show in the next.
        _batches = _jobs = _waitTicks = _maxWaitTicks = _workTicks = _savepointTicks = _commitTicks = _maxCommitTicks = _slowCommits = _answerTicks = _maxBatch = 0;
        _bgRounds = _bgTicks = _bgMax = _tailRounds = _tailTicks = _tailMax = 0;
        lock (this) _syncs = _syncedBatches = _syncTicks = _maxSyncTicks = 0;
    }

    /// <summary>
    /// Multiplying by 1000.0 first keeps the sum in floating point: 25,000 ticks at 10,000,000 a
    /// second give 2.5, not 2.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public override string ToString()
    {
        // Guards the divisions by _jobs and _batches below. Syncs and checkpoints are not reported
        // either until a write has been counted.
        if (_jobs == 0) return "no writes";
        // Per-write figures divide by jobs and per-batch figures by batches: 10 jobs in 4 batches
        // print a mean batch of 2.5.
        return $"batches {_batches}, mean batch {(double)_jobs / _batches:F1} (max {_maxBatch}); per write: queue wait {Ms(_waitTicks) / _jobs:F2} ms (max {Ms(_maxWaitTicks):F1}), " +
               $"work {Ms(_workTicks) / _jobs * 1000:F0} us, savepoints {Ms(_savepointTicks) / _jobs * 1000:F0} us; per batch: commit {Ms(_commitTicks) / _batches:F2} ms " +
               $"(max {Ms(_maxCommitTicks):F1}, {_slowCommits} over 5 ms), answering {Ms(_answerTicks) / _batches * 1000:F0} us; " +
               (_syncs == 0 ? "" : $"WAL syncs {_syncs} x {Ms(_syncTicks) / _syncs:F2} ms (max {Ms(_maxSyncTicks):F1}), {(double)_syncedBatches / _syncs:F1} batches each; ") +
               $"checkpoints: background {_bgRounds} x {(_bgRounds == 0 ? 0 : Ms(_bgTicks) / _bgRounds):F2} ms (max {Ms(_bgMax):F1}), " +
               $"writer's tail {_tailRounds} x {(_tailRounds == 0 ? 0 : Ms(_tailTicks) / _tailRounds):F2} ms (max {Ms(_tailMax):F1})";
    }
}
