using GameData;

namespace Server.Rules;

public enum ShopVerdict : byte
{
    Ok = 0,
    UnknownOffer,
    /// <summary>A store offer (bought through the store, not here) or one with no way to pay.</summary>
    NotSoldHere,
    NotEnoughGold,
    NotEnoughJewels,
    /// <summary>The advertisement offer's cool-down has not passed on the server's clock.</summary>
    CoolingDown,
    /// <summary>A jewel price above the settings' threshold, sent without the player's confirmation.</summary>
    NeedsConfirmation,
}

/// <summary>How many free and bought jewels a jewel price takes: free ones first.</summary>
public readonly record struct JewelSpend(uint Free, uint Bought);

/// <summary>The currencies a purchase is checked against.</summary>
public readonly record struct Purse(uint Gold, uint Cash, uint FreeCash);

/// <summary>A checked purchase: what it costs and what it gives, or why not.</summary>
public sealed record ShopDecision(ShopVerdict Verdict, uint Gold = 0, JewelSpend Jewels = default, AdReward? Ad = null,
    IReadOnlyList<PlayerGrant>? Grants = null)
{
    public bool Ok => Verdict == ShopVerdict.Ok;
}

/// <summary>
/// The shop's rules on the server: the catalog's price (never the client's), free jewels spent before
/// bought ones, advertisement offers only when their cool-down has passed, and what each reward type gives.
/// </summary>
public static class ShopRules
{
    public const uint CakeItemId = 119;

    /// <summary>Free jewels first, then bought ones; null when both together fall short.</summary>
    public static JewelSpend? SplitJewels(uint cash, uint freeCash, uint price)
    {
        if ((ulong)cash + freeCash < price) return null;
        var free = Math.Min(freeCash, price);
        return new JewelSpend(free, price - free);
    }

    /// <summary>The advertisement behind an offer paid by watching one: the key offer, the cake offer, or none.</summary>
    public static AdReward? AdOf(ShopArticle a) =>
        (ShopRewardType)a.type == ShopRewardType.Key ? AdReward.ShopKey
        : a.Item_ID == CakeItemId ? AdReward.ShopCake
        : null;

    /// <param name="lastAd">When the offer's advertisement was last rewarded (Korean time), for advertisement offers.</param>
    /// <param name="confirmed">The player confirmed a jewel price above <paramref name="confirmAbove"/>.</param>
    /// <param name="draw">A random draw in [0, n), for the random reward types.</param>
    public static ShopDecision Decide(ShopArticle? a, Purse purse, DateTime nowKst, DateTime lastAd, bool confirmed,
        uint confirmAbove, GameTables tables, Func<int, int> draw)
    {
        if (a is null) return new ShopDecision(ShopVerdict.UnknownOffer);
        var grants = Grants(a, tables, draw);
        if (grants is null) return new ShopDecision(ShopVerdict.UnknownOffer);
        switch (XMLLoader.StringToMoneyType(a.Buy_Type))
        {
            case MoneyType.Gold:
                return purse.Gold < a.Price ? new ShopDecision(ShopVerdict.NotEnoughGold)
                    : new ShopDecision(ShopVerdict.Ok, Gold: a.Price, Grants: grants);
            case MoneyType.Cash:
                if (SplitJewels(purse.Cash, purse.FreeCash, a.Price) is not { } spend) return new ShopDecision(ShopVerdict.NotEnoughJewels);
                if (a.Price > confirmAbove && !confirmed) return new ShopDecision(ShopVerdict.NeedsConfirmation);
                return new ShopDecision(ShopVerdict.Ok, Jewels: spend, Grants: grants);
            case MoneyType.ADS:
                if (AdOf(a) is not { } ad) return new ShopDecision(ShopVerdict.NotSoldHere);
                if (!AdRewardRules.IsReady(ad, lastAd, nowKst)) return new ShopDecision(ShopVerdict.CoolingDown);
                return new ShopDecision(ShopVerdict.Ok, Ad: ad, Grants: grants);
            default:
                return new ShopDecision(ShopVerdict.NotSoldHere);
        }
    }

    /// <summary>What an offer gives by its reward type; null when the tables do not know what it names.</summary>
    public static List<PlayerGrant>? Grants(ShopArticle a, GameTables tables, Func<int, int> draw)
    {
        var n = a.Item_Ea;
        if (n == 0) return null;
        switch ((ShopRewardType)a.type)
        {
            case ShopRewardType.Gold: return [PlayerGrant.Gold(n)];
            case ShopRewardType.Cash: return [PlayerGrant.FreeCash(n)];
            case ShopRewardType.Key: return [PlayerGrant.Energy(n)];
            case ShopRewardType.ElementStatic:
            case ShopRewardType.OtherItem:
                return tables.IsItem(a.Item_ID) ? [PlayerGrant.Item(a.Item_ID, n)] : null;
            case ShopRewardType.Equipment:
                return tables.Equipments.ContainsKey(a.Item_ID) ? [PlayerGrant.Equipment(a.Item_ID, n)] : null;
            case ShopRewardType.ElementRandom:
                return Draw(tables.ElementItems, n, draw, id => PlayerGrant.Item(id, 1));
            case ShopRewardType.RandomEquipment:
                return Draw(tables.Equipments.Keys.Order().ToList(), n, draw, id => PlayerGrant.Equipment(id, 1));
            default: return null;
        }
    }

    /// <summary>n draws from the pool, the same ids merged in the pool's order.</summary>
    private static List<PlayerGrant>? Draw(IReadOnlyList<uint> pool, uint n, Func<int, int> draw, Func<uint, PlayerGrant> one)
    {
        if (pool.Count == 0) return null;
        var counts = new uint[pool.Count];
        for (var i = 0; i < n; i++) counts[draw(pool.Count)]++;
        var list = new List<PlayerGrant>();
        for (var i = 0; i < pool.Count; i++)
            if (counts[i] > 0) list.Add(one(pool[i]) with { Amount = counts[i] });
        return list;
    }
}
