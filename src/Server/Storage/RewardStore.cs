using Protocol;
using Server.Rules;

namespace Server.Storage;

/// <summary>Rewards paid for battles and the day's event entries.</summary>
public static class RewardStore
{
    /// <summary>Energy spent on entering battles that no reward has been paid for yet.</summary>
    public static long UnpaidEntryEnergy(Db d, string userId)
    {
        var spent = -(d.Long("SELECT COALESCE(SUM(delta),0) FROM ledger WHERE user_id=$u AND asset='energy' AND reason=$r",
            ("$u", userId), ("$r", LedgerReason.StageEntry.Text)) ?? 0);
        var paid = d.Long("SELECT COALESCE(SUM(energy),0) FROM stage_rewards WHERE user_id=$u", ("$u", userId)) ?? 0;
        return spent - paid;
    }

    public static void RecordPaid(Db d, string userId, StageKey key, uint energy, DateTime utc) =>
        d.Exec("INSERT INTO stage_rewards(user_id,event_id,chapter_no,stage_no,energy,at_utc) VALUES($u,$ev,$c,$s,$en,$t)",
            ("$u", userId), ("$ev", key.EventId), ("$c", key.Chapter), ("$s", key.Stage), ("$en", (long)energy), ("$t", utc.Ticks));

    /// <summary>Uses one registered entry of the event; false when none is open.</summary>
    public static bool TakeTicket(Db d, string userId, int eventId) =>
        d.Exec("UPDATE event_tickets SET open=open-1 WHERE user_id=$u AND event_id=$e AND open>0", ("$u", userId), ("$e", eventId)) > 0;

    public static void AddTicket(Db d, string userId, int eventId) =>
        d.Exec("INSERT INTO event_tickets(user_id,event_id,open) VALUES($u,$e,1) ON CONFLICT(user_id,event_id) DO UPDATE SET open=open+1",
            ("$u", userId), ("$e", eventId));

    /// <summary>Today's entries into the event and whether the day's advertisement was taken.</summary>
    public static (int Amount, bool Ads) EntriesToday(Db d, string userId, long day, int eventId)
    {
        var today = d.List("SELECT amount,adsreward FROM event_entries WHERE user_id=$u AND day=$d AND event_id=$e",
            x => (Amount: (int)x.GetInt64(0), Ads: x.GetInt64(1) != 0), ("$u", userId), ("$d", day), ("$e", eventId));
        return today.Count == 0 ? (0, false) : today[0];
    }

    /// <summary>Counts one entry today; past days no longer count for anything and are dropped.</summary>
    public static void CountEntry(Db d, string userId, long day, int eventId)
    {
        d.Exec("DELETE FROM event_entries WHERE user_id=$u AND day<$d", ("$u", userId), ("$d", day));
        d.Exec("INSERT INTO event_entries(user_id,day,event_id,amount) VALUES($u,$d,$e,1) ON CONFLICT(user_id,day,event_id) DO UPDATE SET amount=amount+1",
            ("$u", userId), ("$d", day), ("$e", eventId));
    }

    public static List<EventEnter> Entries(Db d, string userId, long day) =>
        d.List("SELECT event_id,amount,adsreward FROM event_entries WHERE user_id=$u AND day=$d ORDER BY event_id",
            x => new EventEnter { event_id = (int)x.GetInt64(0), amount = (int)x.GetInt64(1), adsreward = (int)x.GetInt64(2) },
            ("$u", userId), ("$d", day));
}
