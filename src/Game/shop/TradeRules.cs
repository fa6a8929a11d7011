using System.Globalization;
using Game.Data;
using GameData;
using Protocol;

namespace Game.Shop;

/// <summary>One trade as its entry shows it.</summary>
public sealed record TradeFace(Coin_Trade_Data Data, bool IsFamiliar, string Name, string IconPath, string? FramePath,
    string PriceText, string AmountText, int LimitLeft, string LimitText)
{
    /// <summary>A used-up trade's button is covered by the grey mask and does nothing.</summary>
    public bool Masked => LimitLeft <= 0;
}

/// <summary>
/// The coin trade's rules without drawing: the trades open now on the server clock (both ends
/// included), each with its reward, price, amount and the trades left from the stored history.
/// </summary>
public static class TradeRules
{
    public const uint CoinItemId = 201;
    public const int GoldReward = 10000;
    public const int JewelReward = 20000;

    public static List<Coin_Trade_Data> Open(IEnumerable<Coin_Trade_Data> rows, DateTime now) =>
        rows.Where(t => t.Start_Time <= now && now <= t.End_Time).ToList();

    public static int LimitLeft(Coin_Trade_Data t, IEnumerable<Trade_History> history)
    {
        var done = history.FirstOrDefault(h => h.trade_id == (uint)t.ID);
        return done is null ? t.Limit : t.Limit - (int)done.amount;
    }

    /// <summary>What one trade gives in words ("골드 1,000", "무료 보석 50개", "루미 1개"): jewels from trades are free ones.</summary>
    public static string RewardText(Coin_Trade_Data t, DataManager store)
    {
        var n = (uint)Math.Max(0, t.Count);
        return t.Reward switch
        {
            GoldReward => Iap.ShopGoodsText.Line(store, new ShopGood(ShopGoodKind.Gold, 0, n)),
            JewelReward => Iap.ShopGoodsText.Line(store, new ShopGood(ShopGoodKind.FreeJewels, 0, n)),
            _ => string.Format(CultureInfo.InvariantCulture, store.GetString("STR_UI_GOOD_ITEM"),
                store.GetFamiliarByID((uint)t.Reward) is { } f ? store.GetString(f.String_ID) : "?", Iap.ShopGoodsText.Number(n)),
        };
    }

    public static TradeFace Face(Coin_Trade_Data t, DataManager store, IEnumerable<Trade_History> history)
    {
        string name, icon;
        string? frame = null;
        var isFamiliar = false;
        if (t.Reward == GoldReward) (name, icon) = (store.GetString("STR_GOLD"), MailRules.GoldIcon);
        else if (t.Reward == JewelReward) (name, icon) = (store.GetString("STR_JEWEL"), MailRules.GemIcon);
        else
        {
            isFamiliar = true;
            var f = store.GetFamiliarByID((uint)t.Reward);
            name = f is null ? "" : store.GetString(f.String_ID);
            icon = f?.Icon_Path ?? "";
            frame = f is null ? null : "UI/battle/UI_battle_familiar_frame_0" + (f.Element_ID - 100).ToString(CultureInfo.InvariantCulture);
        }
        var left = LimitLeft(t, history);
        var limit = store.GetString("STR_LIMIT_TRADE") + string.Format(CultureInfo.InvariantCulture, " {0}/{1}", left, t.Limit);
        return new TradeFace(t, isFamiliar, name, icon, frame, "x " + t.Price.ToString(CultureInfo.InvariantCulture),
            "x " + t.Count.ToString(CultureInfo.InvariantCulture), left, limit);
    }
}
