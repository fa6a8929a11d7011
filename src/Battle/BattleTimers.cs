namespace Game.Battle;

/// <summary>
/// Delayed calls on battle time. Battle time stops while the battle is paused, so every timed rule
/// (entrances, the 0.5 s refill wait, projectiles) freezes with it.
/// </summary>
public sealed class BattleTimers
{
    private struct Entry
    {
        public double At;
        public long Order;
        public Action Call;
    }

    private readonly List<Entry> _entries = new(32);
    private long _order;

    public double Now { get; private set; }

    public int Pending => _entries.Count;

    public void After(float seconds, Action call)
    {
        _entries.Add(new Entry { At = Now + Math.Max(0f, seconds), Order = _order++, Call = call });
    }

    /// <summary>Moves time on and runs every call that is due, earliest first, ties in the order scheduled.</summary>
    public void Advance(float dt)
    {
        Now += dt;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.At > Now + 1e-9) continue;
                if (best < 0 || e.At < _entries[best].At || (e.At == _entries[best].At && e.Order < _entries[best].Order)) best = i;
            }
            if (best < 0) return;
            var call = _entries[best].Call;
            _entries.RemoveAt(best);
            call();
        }
    }
}
