/*
 * Records the progress a client reports: cleared stages, event stages, teams, tutorial position
 * and energy spent. Posts are checked for shape and range before the write opens; checks against
 * stored data run inside it. Stage and event records are merged with the stored JSON so that a
 * recorded clear survives, while teams and the tutorial index simply replace the old value.
 * ChangeEnergy books its spending under a reason that StageReward later counts, so a battle's
 * entry must be paid here before its reward is claimed.
 */
using Protocol;
using Server.Storage;

namespace Server.Endpoints;

public sealed partial class GameService
{
    /// <summary>
    /// Bounds the posted list and so the cost of the merges, which search one list for each entry
    /// of another.
    /// </summary>
    private const int MaxStageEntries = 4096;
    private const int MaxTeams = 10;

    /// <summary>
    /// Runs before the merges, which rely on a non-null list without null entries. A null name
    /// passes as empty, and the callers replace it with an empty string before storing.
    /// </summary>
    private static void CheckStages(List<StageState>? states)
    {
        RequestContext.Check(states is not null && states.Count <= MaxStageEntries, "bad Stage_State");
        foreach (var s in states!)
            RequestContext.Check(s is not null && s.Chapter_No is >= 0 and <= 255 && s.Stage_No is >= 0 and <= 255
                && s.Stage_State is >= 0 and <= 2 && (s.Stage_Name ?? "").Length <= 64, "bad stage entry");
    }

    /// <summary>Keeps every stage already cleared on the server cleared, whatever the client now sends.</summary>
    private static void KeepCleared(List<StageState> incoming, List<StageState> stored, int clearedState)
    {
        // Changes the incoming list in place, and only stored entries in exactly the cleared state
        // are protected.
        foreach (var old in stored.Where(s => s.Stage_State == clearedState))
        {
            // Say chapter 1, stage 3 is stored as 2. Posted as 1 it is raised to 2; missing from
            // the post, the stored entry is added.
            var match = incoming.FirstOrDefault(s => s.Chapter_No == old.Chapter_No && s.Stage_No == old.Stage_No);
            if (match is null) incoming.Add(old);
            else if (match.Stage_State < clearedState) match.Stage_State = clearedState;
        }
    }

    private async Task<ServerResponseData> ClearStage(RequestContext r)
    {
        var data = r.Json<ClearStageData>("json");
        CheckStages(data.Stage_State);
        RequestContext.Check(data.LastClearChapter <= 255 && data.LastClearStage <= 255 && data.OngoingChapter <= 256, "bad chapter");
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            // Read inside the write, so the merge and the update below work on the same stored
            // record.
            var stored = AccountJson<ClearStageData>(d, r.UserId, "clear_stage");
            foreach (var s in data.Stage_State) s.Stage_Name ??= "";
            // Cleared is state 2 for chapter stages, whereas event records use 1.
            KeepCleared(data.Stage_State, stored.Stage_State, 2);
            // This value can only rise: stored 7 and posted 5 keeps 7. LastClearChapter and
            // LastClearStage are taken as posted.
            data.OngoingChapter = Math.Max(data.OngoingChapter, stored.OngoingChapter);
            d.Exec("UPDATE accounts SET clear_stage=$j WHERE user_id=$u", ("$j", ProtocolJson.Serialize(data)), ("$u", r.UserId));
            return new JustReturnCode();
        });
    }

    private async Task<ServerResponseData> ClearEvent(RequestContext r)
    {
        var data = r.Json<ClearEventData>("json");
        CheckStages(data.Stage_State);
        RequestContext.Check(data.LastClearChapter <= 255, "bad chapter");
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            var stored = AccountJson<ClearStageData>(d, r.UserId, "clear_event");
            // One entry per event stage; an entry exists only for a cleared stage.
            var merged = new List<StageState>();
            // Stored entries come first, so for a stage in both lists the stored name wins and the
            // posted duplicate is skipped. The posted Stage_State is not consulted: each entry is
            // written with 1.
            foreach (var s in stored.Stage_State.Concat(data.Stage_State))
                if (!merged.Exists(m => m.Chapter_No == s.Chapter_No && m.Stage_No == s.Stage_No))
                    merged.Add(new StageState { Chapter_No = s.Chapter_No, Stage_No = s.Stage_No, Stage_State = 1, Stage_Name = s.Stage_Name ?? "" });
            // Rebuilt in the type GetClearEvent reads back; fields not set here keep their
            // defaults.
            var record = new ClearStageData { LastClearChapter = data.LastClearChapter, Stage_State = merged };
            d.Exec("UPDATE accounts SET clear_event=$j WHERE user_id=$u", ("$j", ProtocolJson.Serialize(record)), ("$u", r.UserId));
            return new JustReturnCode();
        });
    }

    private async Task<ServerResponseData> FamiliarTeam(RequestContext r)
    {
        var data = r.Json<FamiliarSetData>("json");
        RequestContext.Check(data.TeamInfo is not null && data.TeamInfo.Count <= MaxTeams, "bad TeamInfo");
        // An index into the teams: three teams allow 0 to 2. With no teams the Math.Max still
        // admits 0, so an empty list can be saved.
        RequestContext.Check(data.LastUseTeam >= 0 && data.LastUseTeam < Math.Max(1, data.TeamInfo!.Count), "bad LastUseTeam");
        foreach (var t in data.TeamInfo!)
        {
            RequestContext.Check(t is not null && t.list is { Length: 3 } && (t.TeamName ?? "").Length <= 24, "bad team");
            RequestContext.Check(t!.leader_Element is 0 or (>= 101 and <= 104), "bad leader_Element");
            // Zero marks an empty place and may repeat: 4, 0, 0 passes, while 4, 4, 0 is refused.
            var named = t.list.Where(x => x != 0).ToList();
            RequestContext.Check(named.Distinct().Count() == named.Count, "familiar twice in a team");
            t.TeamName ??= "";
        }
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            // Ownership is tested inside the write, with the ids loaded once as a set for up to 30
            // lookups. Empty places are skipped.
            var owned = d.List("SELECT idx FROM familiars WHERE user_id=$u", x => (uint)x.GetInt64(0), ("$u", r.UserId)).ToHashSet();
            foreach (var t in data.TeamInfo!)
                foreach (var i in t.list)
                    if (i != 0 && !owned.Contains(i)) throw new RefusedException(ReturnCodes.Refused, "team names a familiar not owned");
            d.Exec("UPDATE accounts SET teams=$j WHERE user_id=$u", ("$j", ProtocolJson.Serialize(data)), ("$u", r.UserId));
            return new JustReturnCode();
        });
    }

    private async Task<ServerResponseData> TutorialIndex(RequestContext r)
    {
        var index = r.Int("Index", -1, 10_000);
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            // Not compared with the stored index, so the value may also go down; -1 is the lowest
            // accepted.
            d.Exec("UPDATE accounts SET tutorial=$t WHERE user_id=$u", ("$t", index), ("$u", r.UserId));
            return new JustReturnCode();
        });
    }

    private async Task<ServerResponseData> ChangeEnergy(RequestContext r)
    {
        // Energy is granted by the server's own rules (refill, rewards); a client may only spend it.
        var change = r.Int("Energy", -1000, 0);
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            var cmd = d.Command("SELECT energy,energy_at_utc,level FROM accounts WHERE user_id=$u", ("$u", r.UserId));
            using var x = cmd.ExecuteReader();
            if (!x.Read()) throw new RefusedException(ReturnCodes.NoAccount, "no account");
            var stored = (uint)x.GetInt64(0);
            var at = new DateTime(x.GetInt64(1), DateTimeKind.Utc);
            var level = (uint)x.GetInt64(2);
            // The values are copied out and the reader closed before the refill and the ledger run
            // their own commands on the same Db.
            x.Close();
            // Refill comes first, so the spending below is taken from the energy the player has
            // now and not from the older stored figure.
            var (energy, from) = MaterializeEnergy(d, r.UserId, stored, at, level, r.Utc);
            // A change of 0 is a plain query: the reply gives current energy and the time to the
            // next point, and no stage entry is booked.
            if (change != 0)
            {
                // UnpaidEntryEnergy finds these entries by the exact reason text. Changing it here
                // alone would leave newly paid battles without a reward.
                energy = Ledger.Change(d, r.UserId, Asset.Energy, change, "stage entry", r.Utc);
                // Spending from a full bar starts the refill clock now.
                if (from == r.Utc) d.Exec("UPDATE accounts SET energy_at_utc=$t WHERE user_id=$u", ("$t", from.Ticks), ("$u", r.UserId));
            }
            return new Energy_Response_Data
            {
                json = { energy = energy, energy_remaintime = _energy.SecondsToNext(energy, from, level, r.Utc) },
            };
        });
    }

    /// <summary>
    /// Counterpart of ReadAccountJson for use inside a write, reading through the caller's Db. The
    /// column goes into the SQL text, so pass only fixed names.
    /// </summary>
    private static T AccountJson<T>(Db d, string userId, string column) where T : class, new()
    {
        var text = d.Scalar($"SELECT {column} FROM accounts WHERE user_id=$u", ("$u", userId)) as string;
        return ProtocolJson.TryDeserialize<T>(text, out var v) ? v : new T();
    }
}
