using GameData;

namespace Server.Rules;

public enum TradeVerdict : byte { Ok = 0, Unknown, OutsideWindow, LimitReached, NotEnoughCoins }

/// <summary>
/// Dungeon-coin trades: only inside the trade's window on the server's clock (both ends included),
/// at most <c>Limit</c> times per account, for the table's price in coins (item 201).
/// </summary>
public static class CoinTradeRules
{
    public const uint CoinItemId = 201;

    public static TradeVerdict Check(Coin_Trade_Data? t, DateTime nowKst, uint done, uint coins)
    {
        if (t is null || t.Price < 0 || t.Count <= 0) return TradeVerdict.Unknown;
        if (nowKst < t.Start_Time || nowKst > t.End_Time) return TradeVerdict.OutsideWindow;
        if (done >= (uint)Math.Max(0, t.Limit)) return TradeVerdict.LimitReached;
        if (coins < (uint)t.Price) return TradeVerdict.NotEnoughCoins;
        return TradeVerdict.Ok;
    }

    /// <summary>10000 gold, 20000 free jewels, any other value that many copies of the familiar at level 1.</summary>
    public static PlayerGrant? Reward(Coin_Trade_Data t, GameTables tables)
    {
        var count = (uint)Math.Max(0, t.Count);
        if (count == 0 || t.Reward <= 0) return null;
        var id = (uint)t.Reward;
        if (id == PlayerGrant.GoldId) return PlayerGrant.Gold(count);
        if (id == PlayerGrant.JewelId) return PlayerGrant.FreeCash(count);
        return tables.Familiars.ContainsKey(id) ? PlayerGrant.Familiar(id, count) : null;
    }
}
