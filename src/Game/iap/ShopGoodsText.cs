using System.Globalization;
using Game.Data;
using GameData;
using Protocol;

namespace Game.Iap;

/// <summary>
/// Goods in the player's language: what an offer gives ("골드 1,000", "60 Jewels", "Sweet Cake ×5",
/// "5 random crystals (of 8 kinds)") and what a purchase's reply says arrived.
/// </summary>
public static class ShopGoodsText
{
    /// <summary>"1,000": grouped by three; "0" for 0.</summary>
    public static string Number(uint n) => n.ToString("#,##0", CultureInfo.InvariantCulture);

    public static string Line(DataManager store, ShopGood g)
    {
        var n = Number(g.Amount);
        return g.Kind switch
        {
            ShopGoodKind.Gold => Format(store, "STR_UI_GOOD_GOLD", n),
            ShopGoodKind.Jewels => Format(store, "STR_UI_GOOD_JEWELS", n),
            ShopGoodKind.FreeJewels => Format(store, "STR_UI_GOOD_FREE_JEWELS", n),
            ShopGoodKind.Keys => Format(store, "STR_UI_GOOD_KEYS", n),
            ShopGoodKind.Item => Format(store, "STR_UI_GOOD_ITEM", Name(store, g), n),
            ShopGoodKind.Equipment => Format(store, "STR_UI_GOOD_ITEM", Name(store, g), n),
            ShopGoodKind.RandomCrystal => Format(store, "STR_UI_GOOD_RANDOM_CRYSTAL", n,
                Number((uint)store.items.Count(i => i.Item_Type == ItemType.Element))),
            ShopGoodKind.RandomEquipment => Format(store, "STR_UI_GOOD_RANDOM_EQUIPMENT", n,
                Number((uint)store.equipments.Select(e => e.Equip_ID).Distinct().Count())),
            _ => n,
        };
    }

    /// <summary>The goods one after another, a comma between them.</summary>
    public static string Lines(DataManager store, IEnumerable<ShopGood> goods, string separator = ", ") =>
        string.Join(separator, goods.Select(g => Line(store, g)));

    /// <summary>An item's or piece's name from the tables; the id when the tables lack it.</summary>
    public static string Name(DataManager store, ShopGood g) => g.Kind switch
    {
        ShopGoodKind.Item when store.GetItemDataByID(g.Id) is { } i => store.GetString(i.String_ID),
        ShopGoodKind.Equipment when store.GetEquipmentDataByID(g.Id) is { } e => store.GetString(e.String_ID),
        _ => g.Id.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>What a reply says arrived, same goods merged in the order first met; unknown kinds are left out.</summary>
    public static List<ShopGood> Granted(IEnumerable<Shop_Good> granted)
    {
        var merged = new List<ShopGood>();
        foreach (var w in granted)
        {
            if (!ShopGood.TryParse(w.kind, out var kind)) continue;
            var i = merged.FindIndex(m => m.Kind == kind && m.Id == w.id);
            if (i < 0) merged.Add(new ShopGood(kind, w.id, w.amount));
            else merged[i] = merged[i] with { Amount = merged[i].Amount + w.amount };
        }
        return merged;
    }

    private static string Format(DataManager store, string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, store.GetString(key), args);
}
