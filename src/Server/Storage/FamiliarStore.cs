/*
 * Stores an account's familiars and prisoners as rows keyed by the user, plus two Korean-time
 * clocks for the prisoners on the account row. A familiar is addressed by its number, and its
 * three slots hold the numbers of equipment rows, with 0 for an empty slot. A prisoner moves
 * through several methods: ReplacePrisoners deals the rows, UntamedPrisoner finds one, SetLike
 * saves its progress or tames it, and ClaimTamed marks it claimed. The methods open no transaction
 * of their own, so those that read and then write rely on the one the caller's Db carries. Updates
 * report nothing when no row matches.
 */
using Protocol;

namespace Server.Storage;

/// <summary>An untamed or tamed prisoner in the account's prison.</summary>
public readonly record struct PrisonerRow(long Pos, long NowLike, long MaxLike);

/// <summary>Reads and writes of familiars and prisoners.</summary>
public static class FamiliarStore
{
    /// <summary>
    /// The 8 must equal the number of selected columns, and x[0] to x[7] follow the order of the
    /// SELECT, so a column added in the middle shifts every index after it.
    /// </summary>
    public static List<Familiar_Response> All(Db d, string userId) =>
        d.Longs("SELECT idx,familiar_id,lv,exp,neck,bracelet,earring,locked FROM familiars WHERE user_id=$u ORDER BY idx", 8,
            x => new Familiar_Response
            {
                idx = (uint)x[0], familiar_id = (uint)x[1], lv = (byte)x[2], exp = (uint)x[3],
                neckindex = (uint)x[4], braceletindex = (uint)x[5], earringindex = (uint)x[6],
                islocked = x[7] != 0,
            }, ("$u", userId));

    /// <summary>
    /// Loads the numbers in one query, so a caller can test many of them without a query each; an
    /// account without familiars gives an empty set.
    /// </summary>
    public static HashSet<uint> Indexes(Db d, string userId) =>
        d.List("SELECT idx FROM familiars WHERE user_id=$u", x => (uint)x.GetInt64(0), ("$u", userId)).ToHashSet();

    /// <summary>The species of the familiar with this number, or null.</summary>
    public static uint? Species(Db d, string userId, uint index) =>
        d.Long("SELECT familiar_id FROM familiars WHERE user_id=$u AND idx=$i", ("$u", userId), ("$i", (long)index)) is { } v ? (uint)v : null;

    /// <summary>Index 0 numbers the familiar after the account's last one; a number in use is refused by the key.</summary>
    public static uint Add(Db d, string userId, uint familiarId, byte lv, uint index)
    {
        // MAX over no rows is NULL, so an account's first familiar gets 0 + 1 = 1 and 0 stays free
        // to mean "choose one". Gaps are not filled: with 1, 2 and 7 owned, the next number is 8.
        long idx = index != 0 ? index : (d.Long("SELECT MAX(idx) FROM familiars WHERE user_id=$u", ("$u", userId)) ?? 0) + 1;
        // The slots and the lock are not named here, so they take the table's defaults; experience
        // starts at 0 whatever the level.
        d.Exec("INSERT INTO familiars(user_id,idx,familiar_id,lv,exp) VALUES($u,$i,$f,$l,0)",
            ("$u", userId), ("$i", idx), ("$f", (long)familiarId), ("$l", (long)lv));
        // A caller that passed 0 learns the chosen number only from this value.
        return (uint)idx;
    }

    /// <summary>
    /// Counts by species, not by number, so duplicates of one species each add 1.
    /// </summary>
    public static long Count(Db d, string userId, uint familiarId) =>
        d.Long("SELECT COUNT(*) FROM familiars WHERE user_id=$u AND familiar_id=$f", ("$u", userId), ("$f", (long)familiarId)) ?? 0;

    /// <summary>The account's familiars as a battle party is built from them: level, experience and what each slot wears.</summary>
    public static Dictionary<uint, Game.Battle.PartyFamiliar> PartyFamiliars(Db d, string userId) =>
        d.List("""
            SELECT f.idx, f.familiar_id, f.lv, f.exp,
                   COALESCE(n.equip_id,0), COALESCE(n.level,0), COALESCE(b.equip_id,0), COALESCE(b.level,0), COALESCE(e.equip_id,0), COALESCE(e.level,0)
            FROM familiars f
            LEFT JOIN equipments n ON n.user_id=f.user_id AND n.idx=f.neck AND f.neck<>0
            LEFT JOIN equipments b ON b.user_id=f.user_id AND b.idx=f.bracelet AND f.bracelet<>0
            LEFT JOIN equipments e ON e.user_id=f.user_id AND e.idx=f.earring AND f.earring<>0
            WHERE f.user_id=$u
            """,
            x => new Game.Battle.PartyFamiliar((uint)x.GetInt64(0), (uint)x.GetInt64(1), (byte)x.GetInt64(2), (uint)x.GetInt64(3),
                new((uint)x.GetInt64(4), (uint)x.GetInt64(5)), new((uint)x.GetInt64(6), (uint)x.GetInt64(7)), new((uint)x.GetInt64(8), (uint)x.GetInt64(9))),
            ("$u", userId)).ToDictionary(f => f.Index);

    /// <summary>Level and experience, which only a verified battle changes.</summary>
    public static void SetLevel(Db d, string userId, uint index, byte lv, uint exp) =>
        d.Exec("UPDATE familiars SET lv=$l,exp=$e WHERE user_id=$u AND idx=$i",
            ("$l", (long)lv), ("$e", (long)exp), ("$u", userId), ("$i", (long)index));

    /// <summary>
    /// Overwrites level, experience and all three slots together, so the caller must fill in the
    /// values that should stay as well. Species and lock are not touched. Whether another familiar
    /// wears a piece is a separate question, answered by WornElsewhere.
    /// </summary>
    public static void Update(Db d, string userId, Own_Familiar_Data f) =>
        d.Exec("UPDATE familiars SET lv=$l,exp=$e,neck=$n,bracelet=$b,earring=$r WHERE user_id=$u AND idx=$i",
            ("$l", (long)f.Lv), ("$e", (long)f.Exp), ("$n", (long)f.neckindex), ("$b", (long)f.braceletindex),
            ("$r", (long)f.earringindex), ("$u", userId), ("$i", (long)f.index));

    /// <summary>Whether another familiar than this one holds the piece in a slot.</summary>
    public static bool WornElsewhere(Db d, string userId, uint familiar, uint piece) =>
        d.Long("SELECT 1 FROM familiars WHERE user_id=$u AND idx<>$f AND (neck=$p OR bracelet=$p OR earring=$p)",
            ("$u", userId), ("$f", (long)familiar), ("$p", (long)piece)) is not null;

    /// <summary>Empties every slot that holds the piece.</summary>
    public static void ClearSlotsOf(Db d, string userId, uint piece) =>
        d.Exec("UPDATE familiars SET neck=CASE WHEN neck=$p THEN 0 ELSE neck END, bracelet=CASE WHEN bracelet=$p THEN 0 ELSE bracelet END, earring=CASE WHEN earring=$p THEN 0 ELSE earring END WHERE user_id=$u",
            ("$u", userId), ("$p", (long)piece));

    /// <summary>
    /// Ordered by position, which is the order in which ReplacePrisoners dealt them; claimed
    /// prisoners stay in the list.
    /// </summary>
    public static List<Prisoner_Response> Prisoners(Db d, string userId) =>
        d.Longs("SELECT familiar_id,isget,now_like,max_like FROM prisoners WHERE user_id=$u ORDER BY pos", 4,
            x => new Prisoner_Response
            {
                familiar_id = (uint)x[0], isget = x[1] != 0, now_like = (uint)x[2], max_like = (uint)x[3],
            }, ("$u", userId));

    /// <summary>
    /// The returned position identifies the row for SetLike, since the species alone may match
    /// several prisoners.
    /// </summary>
    public static PrisonerRow? UntamedPrisoner(Db d, string userId, uint familiarId)
    {
        var row = d.List("SELECT pos,now_like,max_like FROM prisoners WHERE user_id=$u AND familiar_id=$f AND isget=0 ORDER BY pos LIMIT 1",
            x => new PrisonerRow(x.GetInt64(0), x.GetInt64(1), x.GetInt64(2)), ("$u", userId), ("$f", (long)familiarId));
        // PrisonerRow is a struct whose default has position 0, a real position, so absence has to
        // be a null.
        return row.Count == 0 ? null : row[0];
    }

    /// <summary>
    /// Stores nowLike as the new total, not as an increment, and writes the tamed flag either way:
    /// passing false sets it back to untamed. The maximum is not compared here; the caller decides
    /// when the prisoner is tamed.
    /// </summary>
    public static void SetLike(Db d, string userId, long pos, long nowLike, bool tamed) =>
        d.Exec("UPDATE prisoners SET now_like=$n, isget=$g WHERE user_id=$u AND pos=$p",
            ("$n", nowLike), ("$g", tamed ? 1 : 0), ("$u", userId), ("$p", pos));

    /// <summary>Marks the first tamed, unclaimed prisoner of the species as claimed; false when there is none.</summary>
    public static bool ClaimTamed(Db d, string userId, uint familiarId)
    {
        // Picks one position first so that a single call claims a single prisoner: with the same
        // species tamed at positions 0 and 3, the first call takes 0, the second 3, and the third
        // returns false.
        var pos = d.Long("SELECT pos FROM prisoners WHERE user_id=$u AND familiar_id=$f AND isget=1 AND claimed=0 ORDER BY pos LIMIT 1",
            ("$u", userId), ("$f", (long)familiarId));
        if (pos is null) return false;
        // The row is kept and still counts as tamed; the claimed flag alone stops it from being
        // claimed again.
        d.Exec("UPDATE prisoners SET claimed=1 WHERE user_id=$u AND pos=$p", ("$u", userId), ("$p", pos));
        return true;
    }

    /// <summary>Replaces the account's prisoners with these, in order.</summary>
    public static void ReplacePrisoners(Db d, string userId, IEnumerable<(uint FamiliarId, uint MaxLike)> set)
    {
        // Progress and tamed but unclaimed prisoners go too, and an empty set leaves the account
        // with none. The delete comes first because the new positions start again at 0.
        d.Exec("DELETE FROM prisoners WHERE user_id=$u", ("$u", userId));
        var pos = 0;
        // Only the species and maximum come from the set; progress, tamed and claimed start at the
        // table's defaults.
        foreach (var (id, max) in set)
            d.Exec("INSERT INTO prisoners(user_id,pos,familiar_id,max_like) VALUES($u,$p,$f,$m)",
                ("$u", userId), ("$p", pos++), ("$f", (long)id), ("$m", (long)max));
    }

    /// <summary>The familiar with this number as the server keeps it, or null.</summary>
    public static Rules.OwnedFamiliar? Owned(Db d, string userId, uint index)
    {
        // Leaves out the slots; PartyFamiliars and All read those.
        var rows = d.List("SELECT idx,familiar_id,lv,exp,locked FROM familiars WHERE user_id=$u AND idx=$i",
            x => new Rules.OwnedFamiliar((uint)x.GetInt64(0), (uint)x.GetInt64(1), (uint)x.GetInt64(2), (uint)x.GetInt64(3), x.GetInt64(4) != 0),
            ("$u", userId), ("$i", (long)index));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>Every owned familiar's number with its species.</summary>
    public static Dictionary<uint, uint> SpeciesByIndex(Db d, string userId) =>
        d.List("SELECT idx,familiar_id FROM familiars WHERE user_id=$u", x => ((uint)x.GetInt64(0), (uint)x.GetInt64(1)), ("$u", userId))
            .ToDictionary(p => p.Item1, p => p.Item2);

    /// <summary>An advancement: the species changes; number, level, experience and slots stay.</summary>
    public static void SetSpecies(Db d, string userId, uint index, uint familiarId) =>
        d.Exec("UPDATE familiars SET familiar_id=$f WHERE user_id=$u AND idx=$i", ("$f", (long)familiarId), ("$u", userId), ("$i", (long)index));

    /// <summary>
    /// Stored as 1 or 0, which All and Owned read back as "not zero".
    /// </summary>
    public static void SetLocked(Db d, string userId, uint index, bool locked) =>
        d.Exec("UPDATE familiars SET locked=$l WHERE user_id=$u AND idx=$i", ("$l", locked ? 1 : 0), ("$u", userId), ("$i", (long)index));

    /// <summary>When the prisoners were last dealt (Korean time); the zero date-time when never.</summary>
    public static DateTime DealtAt(Db d, string userId) =>
        new(d.Long("SELECT prisoners_dealt_kst FROM accounts WHERE user_id=$u", ("$u", userId)) ?? 0);

    /// <summary>
    /// The ticks are stored without any conversion and DealtAt reads them back the same way, so the
    /// caller must pass Korean time; a UTC value would read nine hours early.
    /// </summary>
    public static void SetDealtAt(Db d, string userId, DateTime kst) =>
        d.Exec("UPDATE accounts SET prisoners_dealt_kst=$t WHERE user_id=$u", ("$t", kst.Ticks), ("$u", userId));

    /// <summary>The last reset by advertisement (Korean time).</summary>
    public static DateTime AdResetAt(Db d, string userId) =>
        new(d.Long("SELECT prisoner_ads_kst FROM accounts WHERE user_id=$u", ("$u", userId)) ?? 0);

    /// <summary>
    /// Kept in its own column, so a reset by advertisement does not move the time DealtAt returns.
    /// </summary>
    public static void SetAdResetAt(Db d, string userId, DateTime kst) =>
        d.Exec("UPDATE accounts SET prisoner_ads_kst=$t WHERE user_id=$u", ("$t", kst.Ticks), ("$u", userId));
}
