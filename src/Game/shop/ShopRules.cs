using System.Globalization;
using GameData;

namespace Game.Shop;

/// <summary>The currency mark an offer entry shows beside its price.</summary>
public enum PriceMark : byte { None, Gold, Crystal, Advertisement, Store }

/// <summary>What touching an offer leads to.</summary>
public enum BuyStep : byte
{
    Nothing,
    NeedMoreGold,
    NeedMoreCash,
    /// <summary>The general question with "STR_REALLY_BUY_SOMETHING".</summary>
    AskGold,
    /// <summary>The cash question with its three amounts.</summary>
    AskCash,
    /// <summary>The general question with "STR_SHOP_REWARD_MSG", then the store.</summary>
    AskStore,
    PlayKeyAd,
    PlayCakeAd,
}

/// <summary>An advertisement offer's button: ready, or the time left as "h:mm:ss".</summary>
public readonly record struct AdTimer(bool Ready, TimeSpan Left)
{
    public string Text(string watchAd) => Ready ? watchAd : ShopRules.Countdown(Left);
}

/// <summary>The cash question's three amounts: bought jewels, free jewels, and all jewels left after buying.</summary>
public readonly record struct CashQuestion(uint Cash, uint FreeCash, uint Left);

/// <summary>
/// The shop's rules without drawing: tabs, price texts, advertisement timers, the free-first jewel
/// rule and what a touch leads to. The server decides the purchase; these only guess for the screen.
/// </summary>
public static class ShopRules
{
    public const int TabCount = 6;
    public const uint CakeItemId = 119;
    public const string PreparingPackage = "Shop/Package/Preparing_Package";
    public static readonly TimeSpan KeyCooldown = TimeSpan.FromMinutes(60);
    public static readonly TimeSpan CakeCooldown = TimeSpan.FromMinutes(480);

    /// <summary>Offers by tab: list k holds category k+1 in the server's order; other categories are dropped.</summary>
    public static List<Shop_Data>[] Tabs(IEnumerable<Shop_Data> offers)
    {
        var tabs = new List<Shop_Data>[TabCount];
        for (var i = 0; i < TabCount; i++) tabs[i] = new List<Shop_Data>();
        foreach (var o in offers)
            if (o.category >= 1 && o.category <= TabCount) tabs[o.category - 1].Add(o);
        return tabs;
    }

    /// <summary>"{0:#,###}": groups of three with commas, nothing at all for 0.</summary>
    public static string Price(uint price) => price.ToString("#,###", CultureInfo.InvariantCulture);

    /// <summary>An offer's price as the entry shows it: real money with its currency ("₩3,300"), the game's currencies as numbers.</summary>
    public static string PriceText(Shop_Data o) => o.Buy_Type == MoneyType.IAP && o.Price > 0 ? Won + Price(o.Price) : Price(o.Price);

    /// <summary>The store's prices are in Korean won.</summary>
    public const string Won = "₩";

    /// <summary>Like <see cref="Price"/>, but "0" for 0 (the cash question's amounts).</summary>
    public static string Amount(uint value) => value == 0 ? "0" : Price(value);

    public static PriceMark Mark(MoneyType pay) => pay switch
    {
        MoneyType.Gold => PriceMark.Gold,
        MoneyType.Cash => PriceMark.Crystal,
        MoneyType.ADS => PriceMark.Advertisement,
        MoneyType.IAP => PriceMark.Store,
        _ => PriceMark.None,
    };

    public static bool IsKeyOffer(Shop_Data o) => o.Itemtype == ShopRewardType.Key;
    public static bool IsCakeOffer(Shop_Data o) => !IsKeyOffer(o) && o.Item_ID == CakeItemId;

    /// <summary>An advertisement offer's timer on the server clock; offers that are neither key nor cake are always ready.</summary>
    public static AdTimer Timer(Shop_Data o, DateTime now, DateTime keyTime, DateTime cakeTime)
    {
        var (last, cooldown) = IsKeyOffer(o) ? (keyTime, KeyCooldown) : IsCakeOffer(o) ? (cakeTime, CakeCooldown) : (now, TimeSpan.Zero);
        var since = now - last;
        return since >= cooldown ? new AdTimer(true, TimeSpan.Zero) : new AdTimer(false, last + cooldown - now);
    }

    /// <summary>"{0}:{1:00}:{2:00}" of hours, minutes and seconds, rounded up to the next second.</summary>
    public static string Countdown(TimeSpan left)
    {
        var s = (long)Math.Ceiling(left.TotalSeconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", s / 3600, s / 60 % 60, s % 60);
    }

    /// <summary>Bought jewels left after a jewel price, free jewels spent first; null when both together fall short.</summary>
    public static uint? ResultCash(uint cash, uint freeCash, uint price)
    {
        if ((ulong)cash + freeCash < price) return null;
        return freeCash >= price ? cash : cash + freeCash - price;
    }

    public static CashQuestion Question(uint cash, uint freeCash, uint price) =>
        new(cash, freeCash, (uint)Math.Max(0L, (long)cash + freeCash - price));

    /// <summary>What touching an offer leads to, by how it is paid and what the player holds.</summary>
    public static BuyStep Step(Shop_Data o, uint gold, uint cash, uint freeCash) => o.Buy_Type switch
    {
        MoneyType.Gold => gold < o.Price ? BuyStep.NeedMoreGold : BuyStep.AskGold,
        MoneyType.Cash => (ulong)cash + freeCash < o.Price ? BuyStep.NeedMoreCash : BuyStep.AskCash,
        MoneyType.IAP => BuyStep.AskStore,
        MoneyType.ADS => IsKeyOffer(o) ? BuyStep.PlayKeyAd : IsCakeOffer(o) ? BuyStep.PlayCakeAd : BuyStep.Nothing,
        _ => BuyStep.Nothing,
    };
}
