/*
 * Stores how far an account says it has come: chapter stages, event stages, familiar teams and the
 * tutorial index. Reads return the stored record as it is. A write first checks the shape of the
 * post, then opens one database write that loads what is stored, tests the post against it or
 * against the stages the account was rewarded for, and saves. A refusal is thrown before the
 * record is saved. Moving the tutorial index can also pay a reward, within the same write.
 */
using Protocol;
using Server.Endpoints;
using Server.Rules;
using Server.Storage;

namespace Server.Features;

/// <summary>Cleared stages and event stages, the teams and the tutorial's place.</summary>
public sealed class ProgressFeature(ServerServices s) : IFeature
{
    /// <summary>
    /// Caps the length of a posted stage list before it is walked; a list of exactly 4096 entries
    /// still passes.
    /// </summary>
    private const int MaxStageEntries = 4096;

    public void Register(FeatureRoutes routes)
    {
        routes.Read(ServerName.GetClearStage, r => new ClearStage_Response_Data { json = Read<ClearStageData>(r, AccountRecord.ClearStage) });
        routes.Read(ServerName.GetClearEvent, r => new ClearEvent_Response_Data { json = Read<ClearStageData>(r, AccountRecord.ClearEvent) });
        routes.Read(ServerName.GetFamiliarTeam, r => new FamiliarTeam_Response_Data { json = Read<FamiliarSetData>(r, AccountRecord.Teams) });
        routes.Write(ServerName.ClearStage, ClearStage);
        routes.Write(ServerName.ClearEvent, ClearEvent);
        routes.Write(ServerName.FamiliarTeam, FamiliarTeam);
        routes.Write(ServerName.TutorialIndex, TutorialIndex);
    }

    /// <summary>What the account has reached, from the rewards the server verified.</summary>
    private StageProgress Progress(Db d, string userId) => StageProgress.Derive(BattleStore.RewardedStages(d, userId), s.Tables.Stages.MapStage);

    /// <summary>
    /// Handed to the merge as a callback, so the rules can test an entry against the tables without
    /// holding them.
    /// </summary>
    private bool ChapterStageExists(int chapter, int stage) => s.Tables.Stages.TryGetStage(StageKey.ForChapter(chapter, stage), out _);

    // An event stage's entry carries the event's chapter identifier as its chapter.
    private bool EventStageExists(int eventId, int stage) => eventId > 0 && s.Tables.Stages.TryGetStage(StageKey.ForEvent(eventId, stage), out _);

    private T Read<T>(RequestContext r, AccountRecord record) where T : class, new() =>
        s.Db.Read(d => AccountStore.Record<T>(d, r.UserId, record));

    /// <summary>
    /// Shared by both clear posts. An empty list passes and a null one does not; a null name counts
    /// as length 0, so it passes here.
    /// </summary>
    private static void CheckStages(List<StageState>? states)
    {
        RequestContext.Check(states is not null && states.Count <= MaxStageEntries, "bad Stage_State");
        foreach (var st in states!)
            RequestContext.Check(st is not null && st.Chapter_No is >= 0 and <= 255 && st.Stage_No is >= 0 and <= 255
                && st.Stage_State is >= 0 and <= 2 && (st.Stage_Name ?? "").Length <= 64, "bad stage entry");
    }

    private async Task<ServerResponseData> ClearStage(RequestContext r)
    {
        var data = r.Json<ClearStageData>("json");
        CheckStages(data.Stage_State);
        // OngoingChapter may be 256, one above the highest chapter number an entry can carry.
        RequestContext.Check(data.LastClearChapter <= 255 && data.LastClearStage <= 255 && data.OngoingChapter <= 256, "bad chapter");
        foreach (var st in data.Stage_State) st.Stage_Name ??= "";
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            // Progress is derived inside the write, from rewarded battles and not from the stored
            // record, so a post cannot vouch for itself.
            var progress = Progress(d, r.UserId);
            if (progress.Beyond(data) is { } st)
                throw new RefusedException(ReturnCodes.Refused, $"stage {st.Chapter_No}-{st.Stage_No} state {st.Stage_State} not reached");
            if (data.OngoingChapter > progress.HighestChapter) throw new RefusedException(ReturnCodes.Refused, $"chapter {data.OngoingChapter} not reached");
            var stored = AccountStore.Record<ClearStageData>(d, r.UserId, AccountRecord.ClearStage);
            // The merge takes the posted list first and the stored one second, the reverse of
            // MergeEvents below. A null result refuses the whole post, not just the unknown stage.
            data.Stage_State = ProgressRules.MergeStages(data.Stage_State, stored.Stage_State, ChapterStageExists)
                ?? throw new RefusedException(ReturnCodes.Refused, "a stage the tables do not have");
            // The ongoing chapter never moves back: with 5 stored and 3 posted, 5 is kept.
            data.OngoingChapter = Math.Max(data.OngoingChapter, stored.OngoingChapter);
            // The posted object itself becomes the record, so the merged list and chapter must be
            // set on it before this call.
            AccountStore.SetRecord(d, r.UserId, AccountRecord.ClearStage, data);
            return new JustReturnCode();
        });
    }

    private async Task<ServerResponseData> ClearEvent(RequestContext r)
    {
        var data = r.Json<ClearEventData>("json");
        CheckStages(data.Stage_State);
        RequestContext.Check(data.LastClearChapter <= 255, "bad chapter");
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            // Only the stage list is compared with the rewarded battles; a null answer means no
            // entry goes beyond them.
            if (Progress(d, r.UserId).BeyondEvents(data.Stage_State) is { } st)
                throw new RefusedException(ReturnCodes.Refused, $"event {st.Chapter_No} stage {st.Stage_No} not won");
            var stored = AccountStore.Record<ClearStageData>(d, r.UserId, AccountRecord.ClearEvent);
            // The post has its own type, so a ClearStageData is built from it, the type
            // GetClearEvent reads back. Fields not set here keep their defaults.
            var record = new ClearStageData
            {
                LastClearChapter = data.LastClearChapter,
                Stage_State = ProgressRules.MergeEvents(stored.Stage_State, data.Stage_State, EventStageExists)
                    ?? throw new RefusedException(ReturnCodes.Refused, "an event stage the tables do not have"),
            };
            AccountStore.SetRecord(d, r.UserId, AccountRecord.ClearEvent, record);
            return new JustReturnCode();
        });
    }

    private async Task<ServerResponseData> FamiliarTeam(RequestContext r)
    {
        var data = r.Json<FamiliarSetData>("json");
        // An empty team list passes this check; the rules on size and members are applied inside
        // the write.
        RequestContext.Check(data.TeamInfo is not null && data.TeamInfo.TrueForAll(t => t is not null), "bad TeamInfo");
        foreach (var t in data.TeamInfo!) t.TeamName ??= "";
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            // Members are the account's own familiars, one of each element, at most three teams, none lost.
            var elements = FamiliarStore.SpeciesByIndex(d, r.UserId)
                .ToDictionary(p => p.Key, p => s.Tables.Familiars.TryGetValue(p.Value, out var f) ? f.Element : (byte)0);
            // The stored team count lets CheckTeams see whether the post would lose a team. A
            // familiar whose species is not in the tables goes in with element 0.
            var stored = AccountStore.Record<FamiliarSetData>(d, r.UserId, AccountRecord.Teams).TeamInfo.Count;
            if (FamiliarRules.CheckTeams(data, elements, stored) is { } why) throw new RefusedException(ReturnCodes.Refused, why);
            AccountStore.SetRecord(d, r.UserId, AccountRecord.Teams, data);
            return new JustReturnCode();
        });
    }

    private async Task<ServerResponseData> TutorialIndex(RequestContext r)
    {
        // Accepts -1 to 10000; which moves are allowed from the stored index is decided by
        // TutorialRules.Check.
        var index = r.Int("Index", -1, 10_000);
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            // Read before SetTutorial, because both the check and the one-time reward compare the
            // old index with the new one. A missing account counts as 0.
            var stored = AccountStore.Read(d, r.UserId)?.Tutorial ?? 0;
            if (TutorialRules.Check(stored, index) is { } why) throw new RefusedException(ReturnCodes.Refused, why);
            // Passing the first battle (its checkpoint, a later one, or the skip) pays its reward, once.
            if (TutorialRules.PassesFirstBattle(stored, index)) TutorialGrant.FirstBattle(d, s, r.UserId, r.Utc);
            AccountStore.SetTutorial(d, r.UserId, index);
            return new JustReturnCode();
        });
    }
}
