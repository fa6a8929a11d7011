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

    /// <summary>
    /// What an offer gives, as the shop shows it and as it is granted: the catalog's "Contents" when it
    /// lists them, else the one good its reward type, id and amount name. Null when a listed kind is unknown.
    /// </summary>
    public static List<ShopGood>? Contents(ShopArticle a)
    {
        var pay = XMLLoader.StringToMoneyType(a.Buy_Type);
        if (a.Contents.Count == 0)
            return ShopGood.Of((ShopRewardType)a.type, a.Item_ID, a.Item_Ea, pay) is { } one ? [one] : null;
        var list = new List<ShopGood>();
        foreach (var c in a.Contents)
        {
            if (!ShopGood.TryParse(c.Kind, out var kind) || c.Amount == 0) return null;
            list.Add(new ShopGood(kind, c.Id, c.Amount));
        }
        return list;
    }

    /// <summary>What an offer gives, drawn for its random goods; null when the tables do not know what it names.</summary>
    public static List<PlayerGrant>? Grants(ShopArticle a, GameTables tables, Func<int, int> draw)
    {
        if (Contents(a) is not { } goods) return null;
        var grants = new List<PlayerGrant>();
        foreach (var g in goods)
        {
            if (Grant(g, tables, draw) is not { } some) return null;
            grants.AddRange(some);
        }
        return grants;
    }

    /// <summary>The most pieces of equipment one offer may give.</summary>
    public const uint MaxPieces = 20;

    private static List<PlayerGrant>? Grant(ShopGood g, GameTables tables, Func<int, int> draw)
    {
        var n = g.Amount;
        switch (g.Kind)
        {
            case ShopGoodKind.Gold: return [PlayerGrant.Gold(n)];
            case ShopGoodKind.Jewels: return [PlayerGrant.Cash(n)];
            case ShopGoodKind.FreeJewels: return [PlayerGrant.FreeCash(n)];
            case ShopGoodKind.Keys: return [PlayerGrant.Energy(n)];
            case ShopGoodKind.Item: return tables.IsItem(g.Id) ? [PlayerGrant.Item(g.Id, n)] : null;
            case ShopGoodKind.Equipment:
                return tables.Equipments.ContainsKey(g.Id) && n <= MaxPieces ? [PlayerGrant.Equipment(g.Id, n)] : null;
            case ShopGoodKind.RandomCrystal:
                return Draw(tables.ElementItems, n, draw, id => PlayerGrant.Item(id, 1));
            case ShopGoodKind.RandomEquipment:
                return n <= MaxPieces ? Draw(tables.Equipments.Keys.Order().ToList(), n, draw, id => PlayerGrant.Equipment(id, 1)) : null;
            default: return null;
        }
    }

    /// <summary>A store offer's goods, as the store purchase grants them; null for an offer sold in the game or one it cannot give.</summary>
    public static List<PlayerGrant>? StoreGoods(ShopArticle a, GameTables tables, Func<int, int> draw) =>
        XMLLoader.StringToMoneyType(a.Buy_Type) == MoneyType.IAP ? Grants(a, tables, draw) : null;

    /// <summary>An offer's goods on the wire (the shop list).</summary>
    public static List<Protocol.Shop_Good> Wire(IEnumerable<ShopGood> goods) =>
        goods.Select(g => new Protocol.Shop_Good { kind = g.Kind.ToString(), id = g.Id, amount = g.Amount }).ToList();

    /// <summary>What a purchase gave, on the wire: bought and free jewels, keys, items and pieces by id.</summary>
    public static List<Protocol.Shop_Good> Wire(IEnumerable<PlayerGrant> grants) =>
        grants.Select(g => new Protocol.Shop_Good { kind = KindOf(g.Kind).ToString(), id = g.Id, amount = g.Amount }).ToList();

    private static ShopGoodKind KindOf(GrantKind k) => k switch
    {
        GrantKind.Gold => ShopGoodKind.Gold,
        GrantKind.Cash => ShopGoodKind.Jewels,
        GrantKind.FreeCash => ShopGoodKind.FreeJewels,
        GrantKind.Energy => ShopGoodKind.Keys,
        GrantKind.Equipment => ShopGoodKind.Equipment,
        _ => ShopGoodKind.Item,
    };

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

/// <summary>One good of an offer in the catalog: its kind ("Gold", "Jewels", "Item", ...), the item or equipment id, the amount.</summary>
public sealed class ShopContentEntry
{
    public string Kind { get; set; } = "";
    public uint Id { get; set; }
    public uint Amount { get; set; }
}
