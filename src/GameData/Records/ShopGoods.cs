namespace GameData;

/// <summary>What one good of a shop offer is: a currency, keys, a named item or piece, or a random draw.</summary>
public enum ShopGoodKind : byte { Gold, Jewels, FreeJewels, Keys, Item, Equipment, RandomCrystal, RandomEquipment }

/// <summary>
/// One good of a shop offer: its kind, the item or equipment id it names (0 for the others) and how many.
/// The server's catalog lists them; the shop shows them and the server grants them.
/// </summary>
public readonly record struct ShopGood(ShopGoodKind Kind, uint Id, uint Amount)
{
    /// <summary>The catalog's and the wire's word for a kind ("Gold", "RandomCrystal").</summary>
    public static bool TryParse(string? word, out ShopGoodKind kind) => Enum.TryParse(word, ignoreCase: false, out kind) && Enum.IsDefined(kind);

    /// <summary>
    /// The good an offer of the older one-reward form gives: its reward type, id and amount. Jewels are
    /// bought jewels only from the store; a jewel offer sold in the game gives free ones. Null for a type
    /// that gives nothing.
    /// </summary>
    public static ShopGood? Of(ShopRewardType type, uint itemId, uint amount, MoneyType pay) => type switch
    {
        _ when amount == 0 => null,
        ShopRewardType.Gold => new ShopGood(ShopGoodKind.Gold, 0, amount),
        ShopRewardType.Cash => new ShopGood(pay == MoneyType.IAP ? ShopGoodKind.Jewels : ShopGoodKind.FreeJewels, 0, amount),
        ShopRewardType.Key => new ShopGood(ShopGoodKind.Keys, 0, amount),
        ShopRewardType.ElementStatic or ShopRewardType.OtherItem => new ShopGood(ShopGoodKind.Item, itemId, amount),
        ShopRewardType.Equipment => new ShopGood(ShopGoodKind.Equipment, itemId, amount),
        ShopRewardType.ElementRandom => new ShopGood(ShopGoodKind.RandomCrystal, 0, amount),
        ShopRewardType.RandomEquipment => new ShopGood(ShopGoodKind.RandomEquipment, 0, amount),
        _ => null,
    };
}
