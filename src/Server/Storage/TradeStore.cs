using Protocol;

namespace Server.Storage;

/// <summary>Coin trades made by the account.</summary>
public static class TradeStore
{
    public static List<Trade_History> History(Db d, string userId) =>
        d.List("SELECT trade_id,amount FROM trades WHERE user_id=$u ORDER BY trade_id",
            x => new Trade_History { trade_id = (uint)x.GetInt64(0), amount = (uint)x.GetInt64(1) }, ("$u", userId));
}
