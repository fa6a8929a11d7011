namespace Server.Rules;

/// <summary>The advertisement rewards that this server counts with a cool-down of its own.</summary>
public enum AdReward : byte { ShopKey, ShopCake, AttendanceDouble }

/// <summary>
/// Cool-downs of advertisement rewards on the server's clock (Korean time): the shop's key offer
/// every hour, the cake offer every eight hours, the doubled attendance once per server day.
/// </summary>
public static class AdRewardRules
{
    public static readonly TimeSpan KeyCooldown = TimeSpan.FromMinutes(60);
    public static readonly TimeSpan CakeCooldown = TimeSpan.FromMinutes(480);

    public static bool IsReady(AdReward ad, DateTime lastKst, DateTime nowKst) => ad switch
    {
        AdReward.ShopKey => nowKst - lastKst >= KeyCooldown,
        AdReward.ShopCake => nowKst - lastKst >= CakeCooldown,
        _ => lastKst.Date < nowKst.Date,
    };
}
