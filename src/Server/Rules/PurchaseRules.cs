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
    public static Bundle? Goods(ShopArticle a, GameTables tables) =>
        ShopRules.StoreGoods(a, tables, Random.Shared.Next) is { } goods ? PlayerGrant.ToBundle(goods) : null;

    public static bool TryParseDate(string? text, out DateTimeOffset date) =>
        DateTimeOffset.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>The auto speed-up advertisement can be rewarded again 30 minutes after the last one.</summary>
    public static bool AutoSpeedReady(DateTime lastKst, DateTime nowKst) => nowKst - lastKst >= AutoSpeedCoolDown;
}
