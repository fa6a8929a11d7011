using Protocol;
using Server.Rules;

namespace Server.Storage;

/// <summary>A piece of equipment as the inventory holds it.</summary>
public readonly record struct Piece(uint Kind, bool Worn);

/// <summary>Reads and writes of item stacks and pieces of equipment (amounts change only through the grant path).</summary>
public static class InventoryStore
{
    public static List<Item_Response> Items(Db d, string userId) =>
        d.Longs("SELECT item_id,amount FROM items WHERE user_id=$u ORDER BY item_id", 2,
            x => new Item_Response { id = (uint)x[0], amount = (uint)x[1] }, ("$u", userId));

    /// <summary>
    /// The session's state (as <see cref="SessionStore.State"/>) and the account's items in one statement:
    /// no row when the key was never the account's; one row of NULL item where it holds none.
    /// </summary>
    public static (long? Session, List<Item_Response> Items) ItemsWithSession(Db d, string userId, string keyHash)
    {
        long? session = null;
        var items = new List<Item_Response>();
        using var r = d.Reader("""
            SELECT s.current, i.item_id, i.amount FROM sessions s LEFT JOIN items i ON i.user_id=s.user_id
            WHERE s.key_hash=$h AND s.user_id=$u ORDER BY i.item_id
            """, ("$h", keyHash), ("$u", userId));
        while (r.Read())
        {
            session = Convert.ToInt64(r.GetValue(0));
            if (!r.IsDBNull(1)) items.Add(new Item_Response { id = (uint)Convert.ToInt64(r.GetValue(1)), amount = (uint)Convert.ToInt64(r.GetValue(2)) });
        }
        return (session, items);
    }

    public static List<Equipment_Response> Equipments(Db d, string userId) =>
        d.Longs("SELECT idx,equip_id,level,exp,equipped,locked FROM equipments WHERE user_id=$u ORDER BY idx", 6,
            x => new Equipment_Response
            {
                idx = (uint)x[0], id = (uint)x[1], level = (uint)x[2], exp = (uint)x[3],
                isequipped = x[4] != 0, islocked = x[5] != 0,
            }, ("$u", userId));

    /// <summary>Every piece of the account; worn when its flag says so or any familiar's slot names it.</summary>
    public static Dictionary<uint, OwnedPiece> OwnedPieces(Db d, string userId)
    {
        // The familiars' slots first, in one pass: a lookup per piece would cost pieces times familiars.
        var inSlots = new HashSet<long>();
        using (var x = d.Reader("SELECT neck,bracelet,earring FROM familiars WHERE user_id=$u", ("$u", userId)))
            while (x.Read())
                for (var i = 0; i < 3; i++)
                    if (x.GetInt64(i) != 0) inSlots.Add(x.GetInt64(i));
        return d.Longs("SELECT idx,equip_id,level,exp,equipped,locked FROM equipments WHERE user_id=$u", 6,
            x => new OwnedPiece((uint)x[0], (uint)x[1], (uint)x[2], (uint)x[3],
                x[4] != 0 || inSlots.Contains(x[0]), x[5] != 0), ("$u", userId))
            .ToDictionary(p => p.Index);
    }

    /// <summary>
    /// Stores level and exp as given, not as increments; an index the account lacks changes nothing
    /// and raises no error.
    /// </summary>
    public static void SetLevel(Db d, string userId, uint index, uint level, uint exp) =>
        d.Exec("UPDATE equipments SET level=$l, exp=$e WHERE user_id=$u AND idx=$i",
            ("$l", (long)level), ("$e", (long)exp), ("$u", userId), ("$i", (long)index));

    /// <summary>False when the account has no such piece.</summary>
    public static bool SetLocked(Db d, string userId, uint index, bool locked) =>
        d.Exec("UPDATE equipments SET locked=$l WHERE user_id=$u AND idx=$i", ("$l", locked ? 1 : 0), ("$u", userId), ("$i", (long)index)) > 0;

    public static Piece? FindPiece(Db d, string userId, uint index)
    {
        var row = d.List("SELECT equip_id,equipped FROM equipments WHERE user_id=$u AND idx=$i",
            x => new Piece((uint)x.GetInt64(0), x.GetInt64(1) != 0), ("$u", userId), ("$i", (long)index));
        // An explicit null, because a default Piece would read as an unworn piece of kind 0.
        return row.Count == 0 ? null : row[0];
    }

    /// <summary>
    /// Null means either not owned or flagged as worn; Grants.Apply refuses both alike.
    /// </summary>
    public static uint? UnwornPieceKind(Db d, string userId, uint index) =>
        FindPiece(d, userId, index) is { Worn: false } p ? p.Kind : null;

    /// <summary>Numbers the piece after the account's last one.</summary>
    public static uint AddPiece(Db d, string userId, uint kind, uint level = 0)
    {
        // MAX over no rows is NULL, which Long returns as null, so the first piece gets 1. Gaps
        // stay unfilled, but a deleted last number returns: with 1, 2 and 5 the next is 6; once 5
        // and 2 are deleted it is 2.
        var index = (d.Long("SELECT MAX(idx) FROM equipments WHERE user_id=$u", ("$u", userId)) ?? 0) + 1;
        d.Exec("INSERT INTO equipments(user_id,idx,equip_id,level) VALUES($u,$i,$e,$l)",
            ("$u", userId), ("$i", index), ("$e", (long)kind), ("$l", (long)level));
        return (uint)index;
    }

    /// <summary>
    /// Checks nothing itself, and the kind can't be read afterwards, so call UnwornPieceKind first.
    /// </summary>
    public static void DeletePiece(Db d, string userId, uint index) =>
        d.Exec("DELETE FROM equipments WHERE user_id=$u AND idx=$i", ("$u", userId), ("$i", (long)index));

    /// <summary>
    /// Called after the insert or delete, it gives the ledger the new balance: giving up one of
    /// three records -1 and 2.
    /// </summary>
    public static long CountPieces(Db d, string userId, uint kind) =>
        d.Long("SELECT COUNT(*) FROM equipments WHERE user_id=$u AND equip_id=$e", ("$u", userId), ("$e", (long)kind)) ?? 0;

    /// <summary>
    /// Writes the flag only; the familiars' slots, which OwnedPieces also reads, stay as they are.
    /// </summary>
    public static void SetWorn(Db d, string userId, uint index, bool worn) =>
        d.Exec("UPDATE equipments SET equipped=$w WHERE user_id=$u AND idx=$i", ("$w", worn ? 1 : 0), ("$u", userId), ("$i", (long)index));
}
