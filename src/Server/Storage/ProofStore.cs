/*
 * Turns claims that may count only once into conditional writes and reports from the affected-row
 * count whether this call was the one that made the claim. Receipts and reward tokens rest on
 * their primary keys, so a repeat inserts nothing and yields false; the event advertisement rests
 * on a flag in the day's row. The class holds no state: each method works on the Db its caller
 * passes in.
 */
namespace Server.Storage;

/// <summary>Store receipts and orders, spent reward tokens and the advertisement cool-downs.</summary>
public static class ProofStore
{
    /// <summary>Counts a receipt's transaction once; false when it was counted before.</summary>
    public static bool RecordPurchase(Db d, string transactionId, string userId, string productId, string purchaseDate, DateTime utc) =>
        d.Exec("INSERT INTO purchases(transaction_id,user_id,product_id,purchase_date,at_utc) VALUES($t,$u,$p,$d,$at) ON CONFLICT(transaction_id) DO NOTHING",
            ("$t", transactionId), ("$u", userId), ("$p", productId), ("$d", purchaseDate), ("$at", utc.Ticks)) > 0;

    /// <summary>This account was given this receipt's goods before.</summary>
    public static bool WasDelivered(Db d, string transactionId, string userId, string productId) =>
        d.Long("SELECT 1 FROM purchases WHERE transaction_id=$t AND user_id=$u AND product_id=$p",
            ("$t", transactionId), ("$u", userId), ("$p", productId)) is not null;

    /// <summary>
    /// Matches any transaction of the account for this product, whereas WasDelivered asks about one
    /// particular receipt.
    /// </summary>
    public static bool HasPurchased(Db d, string userId, string productId) =>
        d.Long("SELECT 1 FROM purchases WHERE user_id=$u AND product_id=$p LIMIT 1", ("$u", userId), ("$p", productId)) is not null;

    /// <summary>
    /// Has no conflict clause, unlike RecordPurchase: a transaction id already in store_orders
    /// fails on the primary key.
    /// </summary>
    public static void RecordOrder(Db d, string transactionId, string userId, string productId, DateTime utc) =>
        d.Exec("INSERT INTO store_orders(transaction_id,user_id,product_id,at_utc) VALUES($t,$u,$p,$at)",
            ("$t", transactionId), ("$u", userId), ("$p", productId), ("$at", utc.Ticks));

    /// <summary>
    /// Looks at store_orders alone; a receipt counted in purchases does not show here.
    /// </summary>
    public static bool HasOrdered(Db d, string userId, string productId) =>
        d.Long("SELECT 1 FROM store_orders WHERE user_id=$u AND product_id=$p LIMIT 1", ("$u", userId), ("$p", productId)) is not null;

    /// <summary>Spends a reward token; false when it was spent before.</summary>
    public static bool SpendToken(Db d, string nonce, string userId, string kind, DateTime utc) =>
        d.Exec("INSERT INTO reward_tokens(nonce,user_id,kind,used_utc) VALUES($n,$u,$k,$t) ON CONFLICT(nonce) DO NOTHING",
            ("$n", nonce), ("$u", userId), ("$k", kind), ("$t", utc.Ticks)) > 0;

    /// <summary>
    /// Overwrites the stored time unconditionally; an unknown account changes no row and goes
    /// unreported.
    /// </summary>
    public static void SetAutoSpeedTime(Db d, string userId, DateTime kst) =>
        d.Exec("UPDATE accounts SET autospeed_ads_kst=$t WHERE user_id=$u", ("$t", kst.Ticks), ("$u", userId));

    /// <summary>Marks today's advertisement of the event taken; false when it already was.</summary>
    public static bool TakeEventAds(Db d, string userId, long day, int eventId)
    {
        // The strict comparison spares today's row, whose entry count must survive.
        d.Exec("DELETE FROM event_entries WHERE user_id=$u AND day<$d", ("$u", userId), ("$d", day));
        // With no row yet, one is inserted with amount 0. A row at amount 2 and adsreward 0 keeps
        // its 2 and gets the flag. With adsreward already 1 the WHERE blocks the update, so zero
        // rows change and the result is false.
        return d.Exec("""
            INSERT INTO event_entries(user_id,day,event_id,amount,adsreward) VALUES($u,$d,$e,0,1)
            ON CONFLICT(user_id,day,event_id) DO UPDATE SET adsreward=1 WHERE event_entries.adsreward=0
            """, ("$u", userId), ("$d", day), ("$e", eventId)) > 0;
    }
}
