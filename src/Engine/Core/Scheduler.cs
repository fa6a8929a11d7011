/*
 * Keeps delayed calls until their time on the scaled or unscaled clock has come. After stores a
 * call with its absolute due time, and Run, which the engine calls once per tick, moves the due
 * ones to a second list and then invokes them. Cancelling only marks a call; Run drops it.
 */
using Engine.Platform;

namespace Engine.Core;

/// <summary>A delayed call that can be cancelled before it runs.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(double due, bool unscaled, Action action) { Due = due; Unscaled = unscaled; Action = action; }
    internal double Due;
    internal readonly bool Unscaled;
    internal readonly Action Action;
    public bool Cancelled { get; private set; }
    public bool Done { get; internal set; }
    public void Cancel() => Cancelled = true;
}

/// <summary>Delayed calls on scaled game time (stop while paused) or unscaled time.</summary>
public sealed class Scheduler
{
    private readonly GameClock _clock;
    private readonly List<DelayedCall> _calls = new();
    private readonly List<DelayedCall> _due = new();

    public Scheduler(GameClock clock) => _clock = clock;

    /// <summary>
    /// Includes cancelled calls that Run has not yet removed.
    /// </summary>
    public int Pending => _calls.Count;

    public DelayedCall After(float seconds, Action action, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        var now = unscaled ? _clock.UnscaledTime : _clock.Time;
        // A negative delay counts as 0, and even then the action waits for Run.
        var call = new DelayedCall(now + Math.Max(0f, seconds), unscaled, action);
        _calls.Add(call);
        return call;
    }

    public void CancelAll() { foreach (var c in _calls) c.Cancel(); _calls.Clear(); }

    /// <summary>Runs every call that is due, in due order; calls added meanwhile wait for the next frame.</summary>
    public void Run()
    {
        if (_calls.Count == 0) return;
        _due.Clear();
        // Backwards, so that RemoveAt does not shift entries still to be visited.
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            var now = c.Unscaled ? _clock.UnscaledTime : _clock.Time;
            if (c.Cancelled) { _calls.RemoveAt(i); continue; }
            if (c.Due <= now + 1e-9) { _due.Add(c); _calls.RemoveAt(i); }
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        foreach (var c in _due)
        {
            // An earlier action in this batch may have cancelled this one.
            if (c.Cancelled) continue;
            c.Done = true;
            try { c.Action(); }
            catch (Exception e) { GameLog.Error("Delayed call failed: " + e); }
        }
        _due.Clear();
    }
}
