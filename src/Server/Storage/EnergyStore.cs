using Protocol;
using Server.Rules;

namespace Server.Storage;

/// <summary>The account's energy now: the points refilled since the stored instant are written through the grant path first.</summary>
public readonly record struct EnergyNow(uint Energy, DateTime FromUtc, uint Level, uint Exp);

public static class EnergyStore
{
    public static EnergyNow Current(Db d, string userId, EnergyRules rules, DateTime nowUtc)
    {
        Span<long> row = stackalloc long[4];
        if (!d.Row("SELECT energy,energy_at_utc,level,exp FROM accounts WHERE user_id=$u", row, ("$u", userId)))
            throw new RefusedException(ReturnCodes.NoAccount, "no account");
        uint stored = (uint)row[0], level = (uint)row[2], exp = (uint)row[3];
        var at = new DateTime(row[1], DateTimeKind.Utc);
        var (energy, from) = Materialize(d, userId, rules, stored, at, level, nowUtc);
        return new EnergyNow(energy, from, level, exp);
    }

    /// <summary>For a caller that has already read the stored energy and its instant.</summary>
    public static (uint Energy, DateTime From) Materialize(Db d, string userId, EnergyRules rules, uint stored, DateTime fromUtc,
        uint level, DateTime nowUtc)
    {
        var (energy, from) = rules.Current(stored, fromUtc, level, nowUtc);
        if (energy != stored) Grants.Apply(d, userId, new Bundle().Energy((long)energy - stored), LedgerReason.Refill, nowUtc);
        if (from != fromUtc) SetClock(d, userId, from);
        return (energy, from);
    }

    /// <summary>The instant from which the next point accrues.</summary>
    public static void SetClock(Db d, string userId, DateTime fromUtc) =>
        d.Exec("UPDATE accounts SET energy_at_utc=$t WHERE user_id=$u", ("$t", fromUtc.Ticks), ("$u", userId));
}
