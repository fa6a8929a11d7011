namespace Server.Rules;

/// <summary>Server-owned energy: one point per period up to the level's cap, computed from the stored instant.</summary>
public sealed class EnergyRules(GameTables tables, ServerSettings settings)
{
    public TimeSpan Period { get; } = TimeSpan.FromMinutes(Math.Max(1, settings.EnergyMinutesPerPoint));

    public uint Cap(uint level) => tables.EnergyCaps.TryGetValue(level, out var cap) && cap > 0 ? cap : settings.DefaultEnergyCap;

    /// <summary>Energy now and the instant from which the next point accrues.</summary>
    public (uint Energy, DateTime From) Current(uint stored, DateTime fromUtc, uint level, DateTime nowUtc)
    {
        var cap = Cap(level);
        if (stored >= cap) return (stored, nowUtc);
        if (fromUtc > nowUtc) fromUtc = nowUtc; // a clock step back never costs points
        var points = (nowUtc - fromUtc).Ticks / Period.Ticks;
        var energy = Math.Min((long)cap, stored + points);
        return energy >= cap ? ((uint)energy, nowUtc) : ((uint)energy, fromUtc + Period * points);
    }

    /// <summary>Whole seconds until the next point (rounded up); 0 at or above the cap.</summary>
    public uint SecondsToNext(uint energy, DateTime fromUtc, uint level, DateTime nowUtc)
    {
        if (energy >= Cap(level)) return 0;
        var left = fromUtc + Period - nowUtc;
        return left <= TimeSpan.Zero ? 0 : (uint)Math.Ceiling(left.TotalSeconds);
    }
}
