using Protocol;

namespace Server.Storage;

/// <summary>What the ledger counts: the account's currencies and energy, and each item stack.</summary>
public readonly record struct Asset(string Name, uint ItemId)
{
    public static readonly Asset Gold = new("gold", 0);
    public static readonly Asset Cash = new("cash", 0);
    public static readonly Asset FreeCash = new("freecash", 0);
    public static readonly Asset Energy = new("energy", 0);
    public static Asset Item(uint id) => new("item", id);

    public bool IsItem => Name == "item";
    public string Key => IsItem ? "item:" + ItemId : Name;
}

/// <summary>
/// The one way to change a balance: checks, writes and records the change in the same transaction.
/// Features do not call it directly: they apply a <see cref="Bundle"/> through <see cref="Grants"/>.
/// A change that would go below zero (or past the 32-bit range) refuses the whole request.
/// </summary>
public static class Ledger
{
    public static long Balance(Db db, string userId, Asset asset)
    {
        if (asset.IsItem)
            return db.Long("SELECT amount FROM items WHERE user_id=$u AND item_id=$i", ("$u", userId), ("$i", (long)asset.ItemId)) ?? 0;
        return db.Long($"SELECT {Column(asset)} FROM accounts WHERE user_id=$u", ("$u", userId))
               ?? throw new RefusedException(ReturnCodes.NoAccount, "no account");
    }

    /// <summary>Records a piece or a familiar that came or went; its balance is how many of that kind the account holds.</summary>
    public static void Record(Db db, string userId, string assetKey, long delta, long balance, LedgerReason reason, DateTime utc) =>
        db.Exec("INSERT INTO ledger(user_id,asset,delta,balance,reason,at_utc) VALUES($u,$k,$d,$b,$r,$t)",
            ("$u", userId), ("$k", assetKey), ("$d", delta), ("$b", balance), ("$r", reason.Text), ("$t", utc.Ticks));

    /// <summary>One statement checks and writes the balance (the row is touched only when the change fits); the ledger row follows.</summary>
    public static uint Change(Db db, string userId, Asset asset, long delta, LedgerReason reason, DateTime utc)
    {
        long? after;
        if (!asset.IsItem) after = db.Long(AddToColumn(asset), ("$u", userId), ("$d", delta));
        else if (delta < 0)
            after = db.Long("UPDATE items SET amount=amount+$d WHERE user_id=$u AND item_id=$i AND amount+$d>=0 RETURNING amount",
                ("$u", userId), ("$i", (long)asset.ItemId), ("$d", delta));
        else
            after = db.Long("""
                INSERT INTO items(user_id,item_id,amount) VALUES($u,$i,$d)
                ON CONFLICT(user_id,item_id) DO UPDATE SET amount=items.amount+excluded.amount WHERE items.amount+excluded.amount<=4294967295
                RETURNING amount
                """, ("$u", userId), ("$i", (long)asset.ItemId), ("$d", delta));
        if (after is null)
        {
            if (!asset.IsItem && !AccountStore.Exists(db, userId)) throw new RefusedException(ReturnCodes.NoAccount, "no account");
            throw new RefusedException(ReturnCodes.Refused, delta < 0 ? $"not enough {asset.Key}" : $"{asset.Key} overflow");
        }
        if (delta != 0) Record(db, userId, asset.Key, delta, after.Value, reason, utc);
        return (uint)after.Value;
    }

    private static readonly string[] AddSql = new[] { "gold", "cash", "freecash", "energy" }.Select(c =>
        $"UPDATE accounts SET {c}={c}+$d WHERE user_id=$u AND {c}+$d BETWEEN 0 AND 4294967295 RETURNING {c}").ToArray();

    private static string AddToColumn(Asset a) => a.Name switch
    {
        "gold" => AddSql[0],
        "cash" => AddSql[1],
        "freecash" => AddSql[2],
        "energy" => AddSql[3],
        _ => throw new ArgumentOutOfRangeException(nameof(a)),
    };

    /// <summary>Column names come from this fixed list only, never from input.</summary>
    private static string Column(Asset a) => a.Name switch
    {
        "gold" => "gold",
        "cash" => "cash",
        "freecash" => "freecash",
        "energy" => "energy",
        _ => throw new ArgumentOutOfRangeException(nameof(a)),
    };
}
