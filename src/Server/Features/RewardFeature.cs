using System.Security.Cryptography;
using Game.Battle;
using GameData;
using Microsoft.Extensions.Logging;
using Protocol;
using Server.Endpoints;
using Server.Rules;
using Server.Storage;

namespace Server.Features;

/// <summary>
/// Battles: the stage entry (energy, the event's daily entry and the battle's seed, all at once), the
/// event entries and the stage reward, which the server finds by replaying the battle's record.
/// </summary>
public sealed class RewardFeature(ServerServices s) : IFeature
{
    /// <summary>
    /// The reward record alone does not say which stage was fought, so the reward post also names
    /// it: "Chapter_No" and "Stage_No" for a chapter stage, "Event_ID" and "Stage_No" for an event stage.
    /// A stage entry names its stage the same way.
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
        StageKey? entry = r.Raw(RewardStageField) is null ? null : RewardStage(r);
        StageFacts? stage = null;
        if (entry is { } key)
        {
            if (!s.Tables.Stages.TryGetStage(key, out var facts)) throw new RefusedException(ReturnCodes.Refused, $"unknown {key}");
            // The price is the stage's own; a spend that says otherwise is not this stage's entry.
            RequestContext.Check(change == -(long)facts.EnterEnergy, "entry energy is not the stage's");
            if (key.IsEvent) OpenEvent(key.EventId, r.Kst);
            stage = facts;
        }
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            var now = EnergyStore.Current(d, r.UserId, s.Energy, r.Utc);
            int seed = 0;
            if (entry is { } key)
            {
                if (!Progress(d, r.UserId).Reached(key)) throw new RefusedException(ReturnCodes.Refused, $"{key} not reached");
                // An event's entry is counted with its energy: both happen or neither.
                if (key.IsEvent) CountEventEntry(d, r.UserId, key.EventId, r.Kst);
                seed = RandomNumberGenerator.GetInt32(1, int.MaxValue);
                BattleStore.Deal(d, r.UserId, key, seed, stage!.EnterEnergy, r.Utc);
            }
            var energy = now.Energy;
            if (change != 0)
            {
                // Spending from a full bar starts the refill clock now: reading the energy has stored that instant already.
                energy = Grants.Apply(d, r.UserId, new Bundle().Energy(change), LedgerReason.StageEntry, r.Utc).Balance(Asset.Energy);
            }
            return new Energy_Response_Data
            {
                json = { energy = energy, energy_remaintime = s.Energy.SecondsToNext(energy, now.FromUtc, now.Level, r.Utc), battle_seed = seed },
            };
        });
    }

    private StageProgress Progress(Db d, string userId) => StageProgress.Derive(BattleStore.RewardedStages(d, userId), s.Tables.Stages.MapStage);

    private void OpenEvent(int eventId, DateTime kst)
    {
        var ev = s.Tables.Stages.Event(eventId) ?? throw new RefusedException(ReturnCodes.Refused, $"unknown event {eventId}");
        if (!s.Events.IsOpen(ev, kst)) throw new RefusedException(ReturnCodes.Refused, $"event {eventId} is not open");
    }

    private static void CountEventEntry(Db d, string userId, int eventId, DateTime kst)
    {
        var day = EventEntryRules.Day(kst).Ticks;
        var (amount, ads) = RewardStore.EntriesToday(d, userId, day, eventId);
        if (!EventEntryRules.CanEnter(amount, ads)) throw new RefusedException(ReturnCodes.Refused, $"event {eventId}: no entries left today");
        RewardStore.CountEntry(d, userId, day, eventId);
    }

    private static StageKey RewardStage(RequestContext r)
    {
        var stage = r.Int(RewardStageField, 1, 255);
        if (r.Raw(RewardEventField) is null) return StageKey.ForChapter(r.Int(RewardChapterField, 1, 255), stage);
        RequestContext.Check(r.Raw(RewardChapterField) is null, "both a chapter and an event");
        return StageKey.ForEvent(r.Int(RewardEventField, 1, int.MaxValue), stage);
    }

    /// <summary>The tutorial battle's claim: "Tutorial" = 1 in place of a stage and a record.</summary>
    public const string TutorialField = "Tutorial";

    private async Task<ServerResponseData> StageReward(RequestContext r)
    {
        if (r.Raw(TutorialField) is not null) return await TutorialReward(r);
        var claim = r.Json<Stage_Reward_Send>("Data");
        var key = RewardStage(r);
        RequestContext.Check(claim.equips is not null && claim.items is not null
            && claim.equips.Count <= MaxRewardLines && claim.items.Count <= MaxRewardLines && claim.items.All(i => i is not null), "bad reward lists");
        if (!s.Tables.Stages.TryGetStage(key, out var stage)) throw new RefusedException(ReturnCodes.Refused, $"unknown {key}");
        if (key.IsEvent) OpenEvent(key.EventId, r.Kst);
        if (!BattleRecord.TryParse(r.Raw(BattleRecord.FormField), out var record, out var unreadable))
            throw new RefusedException(ReturnCodes.Refused, $"{key}: no battle record ({unreadable})");
        var rounds = key.IsEvent ? s.Tables.Battles.EventRounds(key.EventId, key.Stage) : s.Tables.Battles.Rounds(key.Chapter, key.Stage);

        // The replay runs on the request's own thread from what the read pool shows, never on the writer;
        // the write then checks that nothing it relied on has changed before it grants.
        var (dealt, owned, level) = s.Db.Read(d => (BattleStore.OpenFor(d, r.UserId, key), FamiliarStore.PartyFamiliars(d, r.UserId),
            AccountStore.LevelOf(d, r.UserId)));
        if (dealt is null) throw new RefusedException(ReturnCodes.Refused, $"{key}: no battle dealt for this reward");
        var before = new PlayerLevelFormulas.LevelState(level.Level, level.Exp, 0);
        var v = BattleVerification.Verify(record, dealt.Value.Seed, owned, rounds, key, stage, s.Tables.Stages.Levels,
            before, s.Tables.Battles, s.Tables.Equipments.ContainsKey, claim);
        if (!v.Ok && v.Verdict != BattleVerdict.ClaimDiffers)
        {
            s.Log.LogWarning("{User} {Stage}: battle refused: {Verdict} {Detail}", r.UserId, key, v.Verdict, v.Detail);
            throw new RefusedException(ReturnCodes.Refused, $"{key}: {v.Verdict}");
        }

        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            if (!Progress(d, r.UserId).Reached(key)) throw new RefusedException(ReturnCodes.Refused, $"{key} not reached");
            if (BattleStore.OpenFor(d, r.UserId, key)?.Id != dealt.Value.Id)
                throw new RefusedException(ReturnCodes.Refused, $"{key}: the battle is no longer open");
            var now = EnergyStore.Current(d, r.UserId, s.Energy, r.Utc);
            if ((now.Level, now.Exp) != level || !SameTeam(FamiliarStore.PartyFamiliars(d, r.UserId), owned, record))
                throw new RefusedException(ReturnCodes.Refused, $"{key}: the account changed during the check");
            var at = new PlayerLevelFormulas.LevelState(now.Level, now.Exp, now.Energy);
            var after = PlayerLevelFormulas.AddBattleExp(at, stage.GetExp, s.Tables.Stages.Levels);
            if (v.Verdict == BattleVerdict.ClaimDiffers)
            {
                // Nothing is granted; the reply tells the true reward so the client's copy follows the server.
                s.Log.LogInformation("{User} {Stage}: claim is not the replay's reward", r.UserId, key);
                return new StageReward_Response_Data { returncode = ReturnCodes.Refused, json = v.Truth };
            }
            if (!BattleStore.Close(d, dealt.Value.Id, BattleStore.Rewarded)) throw new RefusedException(ReturnCodes.Refused, $"{key}: already rewarded");

            AccountStore.SetLevel(d, r.UserId, after.Level, after.Exp);
            // A level-up refills energy to at least the new level's cap.
            if (after.Energy > at.Energy)
                Grants.Apply(d, r.UserId, new Bundle().Energy(after.Energy - at.Energy), LedgerReason.LevelUp, r.Utc);
            Grants.Apply(d, r.UserId, StageRewardRules.Bundle(v.Truth), LedgerReason.StageReward, r.Utc);
            foreach (var f in v.Familiars) FamiliarStore.SetLevel(d, r.UserId, f.Index, f.Lv, f.Exp);
            RewardStore.RecordPaid(d, r.UserId, key, dealt.Value.Energy, r.Utc);
            return new StageReward_Response_Data { json = v.Truth };
        });
    }

    /// <summary>
    /// The tutorial battle is fought without an entry, so its reward is the server's own: paid with
    /// the move to its checkpoint while the account has not passed it, refused afterwards. Either way
    /// the reply carries the player's level and experience as stored, for the client to follow.
    /// </summary>
    private async Task<ServerResponseData> TutorialReward(RequestContext r)
    {
        RequestContext.Check(r.Int(TutorialField, 1, 1) == 1, "bad Tutorial");
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            var stored = AccountStore.Read(d, r.UserId)?.Tutorial ?? 0;
            var pays = TutorialRules.PassesFirstBattle(stored, TutorialRules.FirstBattleWon);
            if (pays)
            {
                TutorialGrant.FirstBattle(d, s, r.UserId, r.Utc);
                AccountStore.SetTutorial(d, r.UserId, TutorialRules.FirstBattleWon);
            }
            else s.Log.LogInformation("{User}: the tutorial battle's reward was paid before (checkpoint {Stored})", r.UserId, stored);
            var (level, exp) = AccountStore.LevelOf(d, r.UserId);
            return new StageReward_Response_Data
            {
                returncode = pays ? ReturnCodes.Ok : ReturnCodes.Refused,
                json = { player_level = level, player_exp = exp },
            };
        });
    }

    /// <summary>The team's familiars as the check saw them and as they are now.</summary>
    private static bool SameTeam(Dictionary<uint, PartyFamiliar> now, Dictionary<uint, PartyFamiliar> seen, BattleRecord record) =>
        record.Team.TrueForAll(m => now.TryGetValue(m.OwnIndex, out var a) == seen.TryGetValue(m.OwnIndex, out var b) && a == b);

    private async Task<ServerResponseData> EventEnter(RequestContext r)
    {
        var eventId = r.Int("Event_ID", 1, int.MaxValue);
        OpenEvent(eventId, r.Kst);
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            CountEventEntry(d, r.UserId, eventId, r.Kst);
            return new JustReturnCode();
        });
    }
}
