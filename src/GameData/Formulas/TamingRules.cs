namespace GameData;

/// <summary>
/// The prison's rules that the client and the server share: hearts per taming item, how many items
/// one feeding may use, and when the prisoners may be dealt again. Times are server time (Korean).
/// </summary>
public static class TamingRules
{
    public const uint PlainItem = 119;
    public const uint JewelItem = 120;
    public const uint JewelHearts = 5;
    /// <summary>From this many hearts on, they gather into one big heart before flying.</summary>
    public const uint BigHeartThreshold = 30;
    public static readonly TimeSpan AdResetCooldown = TimeSpan.FromHours(48);

    public static bool IsTamingItem(uint itemId) => itemId is PlainItem or JewelItem;

    public static uint HeartsPerItem(uint itemId) => itemId == JewelItem ? JewelHearts : 1;

    public static uint Hearts(uint itemId, uint items) => HeartsPerItem(itemId) * items;

    /// <summary>
    /// The slider's value after the player moves it to <paramref name="items"/>: plain items never
    /// overfill the gauge; jewel items go back while the last one would add no missing heart.
    /// </summary>
    public static uint LimitItems(uint itemId, uint items, uint nowLike, uint maxLike)
    {
        if (nowLike >= maxLike) return 0;
        uint missing = maxLike - nowLike;
        if (itemId == JewelItem)
        {
            while (items > 1 && JewelHearts * (items - 1) >= missing) items--;
            return items;
        }
        return Math.Min(items, missing);
    }

    /// <summary>A feeding the slider could have produced: at least one item and none wasted.</summary>
    public static bool IsFairFeeding(uint itemId, uint items, uint nowLike, uint maxLike) =>
        IsTamingItem(itemId) && items >= 1 && LimitItems(itemId, items, nowLike, maxLike) == items;

    /// <summary>The gauge after a feeding; surplus hearts are dropped.</summary>
    public static uint Feed(uint nowLike, uint maxLike, uint hearts) =>
        (uint)Math.Min((ulong)maxLike, (ulong)nowLike + hearts);

    /// <summary>
    /// A reset by advertisement is available when the last one is 48 hours old, or once noon has
    /// passed today and the last one was before today's noon.
    /// </summary>
    public static bool IsAdResetAvailable(DateTime serverNow, DateTime lastReset)
    {
        if (serverNow - lastReset >= AdResetCooldown) return true;
        var noon = serverNow.Date.AddHours(12);
        return serverNow > noon && lastReset < noon;
    }

    /// <summary>The daily deal: the server day has begun since the prison was last seen (or since login).</summary>
    public static bool IsDailyShuffleDue(DateTime serverNow, DateTime dayStart, DateTime lastSeen) =>
        serverNow > dayStart && lastSeen <= dayStart;
}
