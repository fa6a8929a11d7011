using Protocol;
using Server.Rules;

namespace Server.Storage;

/// <summary>The account's energy now: the points refilled since the stored instant are written through the grant path first.</summary>
public readonly record struct EnergyNow(uint Energy, DateTime FromUtc, uint Level, uint Exp);

public static class EnergyStore
{
    public static EnergyNow Current(Db d, string userId, EnergyRules rules, DateTime nowUtc)
    {
        var cmd = d.Command("SELECT energy,energy_at_utc,level,exp FROM accounts WHERE user_id=$u", ("$u", userId));
        uint stored, level, exp;
        DateTime at;
        using (var x = cmd.ExecuteReader())
        {
            if (!x.Read()) throw new RefusedException(ReturnCodes.NoAccount, "no account");
            stored = (uint)x.GetInt64(0);
            at = new DateTime(x.GetInt64(1), DateTimeKind.Utc);
            level = (uint)x.GetInt64(2);
            exp = (uint)x.GetInt64(3);
        }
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
