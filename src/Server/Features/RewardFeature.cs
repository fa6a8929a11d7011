using GameData;
using Protocol;
using Server.Endpoints;
using Server.Rules;
using Server.Storage;

namespace Server.Features;

/// <summary>Battles: entry energy, event entries and the stage reward.</summary>
public sealed class RewardFeature(ServerServices s) : IFeature
{
    /// <summary>
    /// The reward record alone does not say which stage was fought, so the reward post also names
    /// it: "Chapter_No" and "Stage_No" for a chapter stage, "Event_ID" and "Stage_No" for an event stage.
    /// </summary>
    public const string RewardChapterField = "Chapter_No";
    public const string RewardEventField = "Event_ID";
    public const string RewardStageField = "Stage_No";
    private const int MaxRewardLines = 64;

    public void Register(FeatureRoutes routes)
    {
        routes.Read(ServerName.GetEnterEvent, r => new EventEnter_Response_Data
        {
            // Entries count per server day; yesterday's entries are simply not today's.
            json = s.Db.Read(d => RewardStore.Entries(d, r.UserId, EventEntryRules.Day(r.Kst).Ticks)),
        });
        routes.Write(ServerName.ChangeEnergy, ChangeEnergy);
        routes.Write(ServerName.StageReward, StageReward);
        routes.Write(ServerName.EventEnter, EventEnter);
    }

    private async Task<ServerResponseData> ChangeEnergy(RequestContext r)
    {
        // Energy is granted by the server's own rules (refill, rewards); a client may only spend it.
        var change = r.Int("Energy", -1000, 0);
        return await s.Db.WriteAsync<ServerResponseData>(d =>
        {
            var now = EnergyStore.Current(d, r.UserId, s.Energy, r.Utc);
            var energy = now.Energy;
            if (change != 0)
            {
                energy = Grants.Apply(d, r.UserId, new Bundle().Energy(change), LedgerReason.StageEntry, r.Utc).Balance(Asset.Energy);
                // Spending from a full bar starts the refill clock now.
                if (now.FromUtc == r.Utc) EnergyStore.SetClock(d, r.UserId, now.FromUtc);
            }
            return new Energy_Response_Data
            {
                json = { energy = energy, energy_remaintime = s.Energy.SecondsToNext(energy, now.FromUtc, now.Level, r.Utc) },
            };
        });
    }

    private static StageKey RewardStage(RequestContext r)
    {
        var stage = r.Int(RewardStageField, 1, 255);
        if (r.Raw(RewardEventField) is null) return StageKey.ForChapter(r.Int(RewardChapterField, 1, 255), stage);
        RequestContext.Check(r.Raw(RewardChapterField) is null, "both a chapter and an event");
        return StageKey.ForEvent(r.Int(RewardEventField, 1, int.MaxValue), stage);
    }

    private async Task<ServerResponseData> StageReward(RequestContext r)
    {
        var claim = r.Json<Stage_Reward_Send>("Data");
        var key = RewardStage(r);
        RequestContext.Check(claim.equips is not null && claim.items is not null
            && claim.equips.Count <= MaxRewardLines && claim.items.Count <= MaxRewardLines, "bad reward lists");
        if (!s.Tables.Stages.TryGetStage(key, out var stage)) throw new RefusedException(ReturnCodes.Refused, $"unknown {key}");

        return await s.Db.WriteAsync<ServerResponseData>(d =>
        {
            var now = EnergyStore.Current(d, r.UserId, s.Energy, r.Utc);
            var before = new PlayerLevelFormulas.LevelState(now.Level, now.Exp, now.Energy);
            var check = StageRewardRules.Check(before, stage, s.Tables.Stages.Levels, claim, s.Tables.IsItem, s.Tables.Equipments.ContainsKey);
            if (!check.Ok) throw new RefusedException(ReturnCodes.Refused, $"{key}: {check.Verdict}");
            if (RewardStore.UnpaidEntryEnergy(d, r.UserId) < stage.EnterEnergy)
                throw new RefusedException(ReturnCodes.Refused, $"{key}: no battle paid for this reward");
            if (key.IsEvent && !RewardStore.TakeTicket(d, r.UserId, key.EventId))
                throw new RefusedException(ReturnCodes.Refused, $"{key}: no entry registered for this battle");

            var after = check.After;
            AccountStore.SetLevel(d, r.UserId, after.Level, after.Exp);
            // A level-up refills energy to at least the new level's cap.
            if (after.Energy > before.Energy)
                Grants.Apply(d, r.UserId, new Bundle().Energy(after.Energy - before.Energy), LedgerReason.LevelUp, r.Utc);
            Grants.Apply(d, r.UserId, StageRewardRules.Bundle(claim), LedgerReason.StageReward, r.Utc);
            RewardStore.RecordPaid(d, r.UserId, key, stage.EnterEnergy, r.Utc);
            return new JustReturnCode();
        });
    }

    private async Task<ServerResponseData> EventEnter(RequestContext r)
    {
        var eventId = r.Int("Event_ID", 1, int.MaxValue);
        var ev = s.Tables.Stages.Event(eventId) ?? throw new RefusedException(ReturnCodes.Refused, $"unknown event {eventId}");
        if (!EventEntryRules.IsOpen(ev, r.Kst)) throw new RefusedException(ReturnCodes.Refused, $"event {eventId} is not open");
        var day = EventEntryRules.Day(r.Kst).Ticks;
        return await s.Db.WriteAsync<ServerResponseData>(d =>
        {
            var (amount, ads) = RewardStore.EntriesToday(d, r.UserId, day, eventId);
            if (!EventEntryRules.CanEnter(amount, ads)) throw new RefusedException(ReturnCodes.Refused, $"event {eventId}: no entries left today");
            RewardStore.CountEntry(d, r.UserId, day, eventId);
            RewardStore.AddTicket(d, r.UserId, eventId);
            return new JustReturnCode();
        });
    }
}
