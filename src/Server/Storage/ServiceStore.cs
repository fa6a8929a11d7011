using Protocol;
using Server.Rules;

namespace Server.Storage;

/// <summary>The shop's advertisement times, coupons redeemed, and the balances a grant leaves.</summary>
public static class ServiceStore
{
    /// <summary>When the offer's advertisement was last rewarded (Korean time).</summary>
    public static DateTime ShopAdTime(Db d, string userId, AdReward ad) =>
        new(d.Long($"SELECT {AdColumn(ad)} FROM accounts WHERE user_id=$u", ("$u", userId))
            ?? throw new RefusedException(ReturnCodes.NoAccount, "no account"));

    public static void SetShopAdTime(Db d, string userId, AdReward ad, DateTime kst) =>
        d.Exec($"UPDATE accounts SET {AdColumn(ad)}=$t WHERE user_id=$u", ("$t", kst.Ticks), ("$u", userId));

    /// <summary>Column names come from this fixed list only, never from input.</summary>
    private static string AdColumn(AdReward ad) => ad switch
    {
        AdReward.ShopKey => "shop_key_ads_kst",
        AdReward.ShopCake => "shop_cake_ads_kst",
        _ => throw new ArgumentOutOfRangeException(nameof(ad)),
    };

    /// <summary>The codes and the campaigns this account has redeemed.</summary>
    public static (HashSet<string> Codes, HashSet<string> Campaigns) Redeemed(Db d, string userId)
    {
        var rows = d.List("SELECT code,campaign FROM coupon_redemptions WHERE user_id=$u", x => (x.GetString(0), x.GetString(1)), ("$u", userId));
        return (rows.Select(r => r.Item1).ToHashSet(), rows.Select(r => r.Item2).ToHashSet());
    }

    public static void Redeem(Db d, string userId, string code, string campaign, DateTime utc) =>
        d.Exec("INSERT INTO coupon_redemptions(user_id,code,campaign,at_utc) VALUES($u,$c,$g,$t)",
            ("$u", userId), ("$c", code), ("$g", campaign), ("$t", utc.Ticks));

    /// <summary>The currencies as stored and the energy now (refill written first).</summary>
    public static Balances Balances(Db d, string userId, EnergyRules energy, DateTime utc)
    {
        var now = EnergyStore.Current(d, userId, energy, utc);
        var a = AccountStore.Read(d, userId) ?? throw new RefusedException(ReturnCodes.NoAccount, "no account");
        return new Balances { gold = a.Gold, cash = a.Cash, freecash = a.FreeCash, energy = now.Energy };
    }
}
