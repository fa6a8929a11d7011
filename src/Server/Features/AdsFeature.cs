using Protocol;
using Server.Storage;

namespace Server.Features;

/// <summary>Rewarded advertisements: when each kind was last watched.</summary>
public sealed class AdsFeature(ServerServices s) : IFeature
{
    public void Register(FeatureRoutes routes)
    {
        routes.Read(ServerName.GetRewardAds, r =>
        {
            var times = s.Db.Read(d => AccountStore.AdTimes(d, r.UserId));
            if (times is null) return new Reward_ADS_Response_Data { returncode = ReturnCodes.NoAccount };
            return new Reward_ADS_Response_Data
            {
                json =
                {
                    prisoner_time = ServerTime.ToText(times[0]), auto_speed_time = ServerTime.ToText(times[1]),
                    shop_key_time = ServerTime.ToText(times[2]), shop_cake_time = ServerTime.ToText(times[3]),
                    server_time = ServerTime.ToText(r.Kst),
                },
            };
        });
    }
}
