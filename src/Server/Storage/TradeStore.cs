/*
 * Keeps one row per account and trade with a running count, which Count raises and History and
 * Done read back.
 */
using Protocol;

namespace Server.Storage;

/// <summary>Coin trades made by the account.</summary>
public static class TradeStore
{
    /// <summary>
    /// The select order fixes the indexes: x[0] is trade_id, x[1] is amount.
    /// </summary>
    public static List<Trade_History> History(Db d, string userId) =>
        d.Longs("SELECT trade_id,amount FROM trades WHERE user_id=$u ORDER BY trade_id", 2,
            x => new Trade_History { trade_id = (uint)x[0], amount = (uint)x[1] }, ("$u", userId));

    /// <summary>How many times the account has done this trade.</summary>
    public static uint Done(Db d, string userId, int tradeId) =>
        (uint)(d.Long("SELECT amount FROM trades WHERE user_id=$u AND trade_id=$t", ("$u", userId), ("$t", (long)tradeId)) ?? 0);

    /// <summary>
    /// The first call inserts 1; later ones conflict on (user_id,trade_id) and add to the stored
    /// amount, so three calls leave 3.
    /// </summary>
    public static void Count(Db d, string userId, int tradeId) =>
        d.Exec("INSERT INTO trades(user_id,trade_id,amount) VALUES($u,$t,1) ON CONFLICT(user_id,trade_id) DO UPDATE SET amount=trades.amount+1",
            ("$u", userId), ("$t", (long)tradeId));
}
