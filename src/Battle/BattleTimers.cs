namespace Game.Battle;

/// <summary>
/// Delayed calls on battle time, counted in fixed steps. Battle time stops while the battle is paused,
/// so every timed rule (entrances, the 0.5 s refill wait, projectiles) freezes with it.
/// </summary>
public sealed class BattleTimers
{
    private struct Entry
    {
        public long At;
        public long Order;
        public Action Call;
    }

    private readonly List<Entry> _entries = new(32);
    private long _order;

    /// <summary>Steps taken so far.</summary>
    public long Step { get; private set; }

    /// <summary>Battle time in seconds, for drawing and logs.</summary>
    public double Now => Step * (double)BattleClock.StepSeconds;

    public int Pending => _entries.Count;

    public void After(float seconds, Action call) => AfterSteps(BattleClock.Steps(seconds), call);

    public void AfterSteps(int steps, Action call) =>
        _entries.Add(new Entry { At = Step + Math.Max(0, steps), Order = _order++, Call = call });

    /// <summary>One step on; runs every call that is due, earliest first, ties in the order scheduled.</summary>
    public void Advance()
    {
        Step++;
        while (_entries.Count > 0)
        {
            int best = -1;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.At > Step) continue;
                if (best < 0 || e.At < _entries[best].At || (e.At == _entries[best].At && e.Order < _entries[best].Order)) best = i;
            }
            if (best < 0) return;
            var call = _entries[best].Call;
            _entries.RemoveAt(best);
            call();
        }
    }
}
