using Server.Rules;

namespace Server.Storage;

/// <summary>A battle the server dealt with a stage entry: its stage, the seed and the energy it cost.</summary>
public readonly record struct DealtBattle(long Id, StageKey Stage, int Seed, uint Energy);

/// <summary>
/// Battles dealt at entry and their end. An account has at most one open battle: entering another
/// abandons the last, so a seed cannot be fished for by entering many times and claiming the best.
/// </summary>
public static class BattleStore
{
    public const int Open = 0;
    public const int Rewarded = 1;
    public const int Abandoned = 2;

    public static long Deal(Db d, string userId, StageKey stage, int seed, uint energy, DateTime utc)
    {
        d.Exec("UPDATE battles SET state=$a WHERE user_id=$u AND state=$o", ("$a", (long)Abandoned), ("$u", userId), ("$o", (long)Open));
        return d.Long("INSERT INTO battles(user_id,event_id,chapter_no,stage_no,seed,energy,at_utc,state) VALUES($u,$e,$c,$s,$seed,$en,$t,$o) RETURNING id",
            ("$u", userId), ("$e", stage.EventId), ("$c", stage.Chapter), ("$s", stage.Stage), ("$seed", (long)seed),
            ("$en", (long)energy), ("$t", utc.Ticks), ("$o", (long)Open)) ?? 0;
    }

    /// <summary>The account's open battle, if it was dealt for this stage.</summary>
    public static DealtBattle? OpenFor(Db d, string userId, StageKey stage)
    {
        var rows = d.List("SELECT id,seed,energy FROM battles WHERE user_id=$u AND state=$o AND event_id=$e AND chapter_no=$c AND stage_no=$s ORDER BY id DESC LIMIT 1",
            x => new DealtBattle(x.GetInt64(0), stage, (int)x.GetInt64(1), (uint)x.GetInt64(2)),
            ("$u", userId), ("$o", (long)Open), ("$e", stage.EventId), ("$c", stage.Chapter), ("$s", stage.Stage));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>Closes an open battle; false when it was no longer open (claimed at the same time).</summary>
    public static bool Close(Db d, long id, int state) =>
        d.Exec("UPDATE battles SET state=$st WHERE id=$i AND state=$o", ("$st", (long)state), ("$i", id), ("$o", (long)Open)) > 0;

    /// <summary>The stages whose battles were rewarded, in the order they were won.</summary>
    public static List<StageKey> RewardedStages(Db d, string userId) =>
        d.List("SELECT event_id,chapter_no,stage_no FROM stage_rewards WHERE user_id=$u ORDER BY id",
            x => new StageKey((int)x.GetInt64(0), (int)x.GetInt64(1), (int)x.GetInt64(2)), ("$u", userId));
}
