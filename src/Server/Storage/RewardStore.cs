using Protocol;
using Server.Rules;

namespace Server.Storage;

/// <summary>Rewards paid for battles and the day's event entries.</summary>
public static class RewardStore
{
    public static void RecordPaid(Db d, string userId, StageKey key, uint energy, DateTime utc) =>
        d.Exec("INSERT INTO stage_rewards(user_id,event_id,chapter_no,stage_no,energy,at_utc) VALUES($u,$ev,$c,$s,$en,$t)",
            ("$u", userId), ("$ev", key.EventId), ("$c", key.Chapter), ("$s", key.Stage), ("$en", (long)energy), ("$t", utc.Ticks));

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
        d.Exec("INSERT INTO event_entries(user_id,day,event_id,amount) VALUES($u,$d,$e,1) ON CONFLICT(user_id,day,event_id) DO UPDATE SET amount=event_entries.amount+1",
            ("$u", userId), ("$d", day), ("$e", eventId));
    }

    public static List<EventEnter> Entries(Db d, string userId, long day) =>
        d.Longs("SELECT event_id,amount,adsreward FROM event_entries WHERE user_id=$u AND day=$d ORDER BY event_id", 3,
            x => new EventEnter { event_id = (int)x[0], amount = (int)x[1], adsreward = (int)x[2] },
            ("$u", userId), ("$d", day));
}
