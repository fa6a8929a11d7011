using System.Globalization;
using Server.Storage;

namespace Server.Rules;

/// <summary>What a store offer gives, and the advertisement cool-downs kept by this server.</summary>
public static class PurchaseRules
{
    public const string Iap = "IAP";
    /// <summary>The "PurchaseDate" of the purchase report.</summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss zzz";
    public static readonly TimeSpan AutoSpeedCoolDown = TimeSpan.FromMinutes(30);

    /// <summary>A store offer's goods from the catalog (bought jewels for a jewel pack); null for one it cannot give.</summary>
    public static Bundle? Goods(ShopArticle a, GameTables tables)
    {
        if (a.Buy_Type != Iap || a.Item_Ea == 0) return null;
        return a.type switch
        {
            1 => new Bundle().Gold(a.Item_Ea),
            5 => new Bundle().Cash(a.Item_Ea),
            3 or 6 when tables.IsItem(a.Item_ID) => new Bundle().Item(a.Item_ID, a.Item_Ea),
            4 when tables.Equipments.ContainsKey(a.Item_ID) && a.Item_Ea <= 20 => Pieces(a.Item_ID, a.Item_Ea),
            _ => null,
        };
    }

    private static Bundle Pieces(uint id, uint count)
    {
        var b = new Bundle();
        for (var i = 0; i < count; i++) b.Equipment(id);
        return b;
    }

    public static bool TryParseDate(string? text, out DateTimeOffset date) =>
        DateTimeOffset.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>The auto speed-up advertisement can be rewarded again 30 minutes after the last one.</summary>
    public static bool AutoSpeedReady(DateTime lastKst, DateTime nowKst) => nowKst - lastKst >= AutoSpeedCoolDown;
}
