namespace Engine.Rendering;

/// <summary>
/// Paces the window's frames on a fixed schedule by sleeping, never by spinning: a frame that ends early
/// sleeps until its slot ends, one that ran late starts the schedule again from now instead of rushing
/// to catch up. Times are in the caller's clock ticks (a stopwatch), so tests give their own.
/// </summary>
public sealed class FramePacer
{
    private readonly long _ticksPerSecond;
    private long _next;
    private bool _started;

    public FramePacer(long ticksPerSecond) => _ticksPerSecond = ticksPerSecond;

    /// <summary>How long to sleep after a frame that ended at <paramref name="now"/>, for frames every
    /// <paramref name="interval"/> seconds.</summary>
    public TimeSpan Wait(long now, double interval)
    {
        long step = Math.Max(1, (long)(interval * _ticksPerSecond));
        if (!_started || now - _next > step) { _next = now; _started = true; }
        _next += step;
        long wait = _next - now;
        return wait > 0 ? TimeSpan.FromSeconds((double)wait / _ticksPerSecond) : TimeSpan.Zero;
    }
}
