using Protocol;
using Protocol.Proofs;
using Server.Endpoints;
using Server.Proofs;
using Server.Rules;
using Server.Storage;

namespace Server.Features;

/// <summary>
/// Rewarded advertisements: when each kind was last watched, and the rewards of the auto speed-up and
/// the event entries. A reward needs the advertisement back end's token of its kind, spent once, and
/// the kind's cool-down passed on this server's clock.
/// </summary>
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
        routes.Write(ServerName.AutoSpeedUp, AutoSpeedUp);
        routes.Write(ServerName.EventADS, EventADS);
    }

    private async Task<ServerResponseData> AutoSpeedUp(RequestContext r)
    {
        var token = s.Proofs.Rewards.Check(r, RewardKind.AutoSpeed);
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            var last = AccountStore.AdTimes(d, r.UserId) ?? throw new RefusedException(ReturnCodes.NoAccount, "no account");
            if (!PurchaseRules.AutoSpeedReady(last[1], r.Kst)) throw new RefusedException(ReturnCodes.Refused, "auto speed-up cooling down");
            RewardProofs.Spend(d, token, r.Utc);
            ProofStore.SetAutoSpeedTime(d, r.UserId, r.Kst);
            return new JustReturnCode();
        });
    }

    /// <summary>Two more entries to an open event, once per event per server day.</summary>
    private async Task<ServerResponseData> EventADS(RequestContext r)
    {
        var eventId = r.Int("Event_ID", 1, int.MaxValue);
        var ev = s.Tables.Stages.Event(eventId) ?? throw new RefusedException(ReturnCodes.Refused, $"unknown event {eventId}");
        if (!s.Events.IsOpen(ev, r.Kst)) throw new RefusedException(ReturnCodes.Refused, $"event {eventId} is not open");
        var token = s.Proofs.Rewards.Check(r, RewardKind.Event);
        var day = EventEntryRules.Day(r.Kst).Ticks;
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            if (!ProofStore.TakeEventAds(d, r.UserId, day, eventId))
                throw new RefusedException(ReturnCodes.Refused, "today's event advertisement already taken");
            RewardProofs.Spend(d, token, r.Utc);
            return new EventEnter_Response_Data { json = RewardStore.Entries(d, r.UserId, day) };
        });
    }
}
