using GameData;
using Protocol;
using Server.Rules;
using Server.Storage;

namespace Server.Features;

/// <summary>
/// Pays the tutorial battle's reward inside the caller's write: the player's experience (with a
/// level-up's energy through the ledger), the first team's familiars' experience and the stage's
/// clear. Callers pay it only when the checkpoint first moves past 0, in the same transaction.
/// </summary>
public static class TutorialGrant
{
    public static FirstBattleReward FirstBattle(Db d, ServerServices s, string userId, DateTime utc)
    {
        var key = TutorialRules.FirstBattleStage;
        if (!s.Tables.Stages.TryGetStage(key, out var stage)) throw new RefusedException(ReturnCodes.Refused, $"the tutorial's {key} is not in the tables");
        var now = EnergyStore.Current(d, userId, s.Energy, utc);
        var at = new PlayerLevelFormulas.LevelState(now.Level, now.Exp, now.Energy);
        var reward = TutorialRules.FirstBattle(at, stage.GetExp, s.Tables.Stages.Levels, s.Tables.Battles.Rounds(key.Chapter, key.Stage),
            Team(d, s, userId), s.Tables.Battles.FamiliarExpToLeave,
            AccountStore.Record<ClearStageData>(d, userId, AccountRecord.ClearStage), s.Tables.Stages.MapStage(key.Chapter, key.Stage),
            (c, st) => s.Tables.Stages.TryGetStage(StageKey.ForChapter(c, st), out _));

        AccountStore.SetLevel(d, userId, reward.After.Level, reward.After.Exp);
        // A level-up refills energy to at least the new level's cap, as after any battle.
        Grants.Apply(d, userId, new Bundle().Energy(reward.After.Energy - at.Energy), LedgerReason.Tutorial, utc);
        foreach (var f in reward.Familiars) FamiliarStore.SetLevel(d, userId, f.Index, f.Lv, f.Exp);
        AccountStore.SetRecord(d, userId, AccountRecord.ClearStage, reward.Stages);
        // The stage counts as won, so what its clear opens is reached.
        RewardStore.RecordPaid(d, userId, key, 0, utc);
        return reward;
    }

    /// <summary>The first saved team, which the tutorial's start fights with; members the account no longer owns are left out.</summary>
    private static IEnumerable<TeamMember> Team(Db d, ServerServices s, string userId)
    {
        var owned = FamiliarStore.PartyFamiliars(d, userId);
        var teams = AccountStore.Record<FamiliarSetData>(d, userId, AccountRecord.Teams).TeamInfo;
        if (teams.Count == 0) yield break;
        foreach (var index in teams[0].list.Distinct())
            if (index != 0 && owned.TryGetValue(index, out var f) && s.Tables.Familiars.TryGetValue(f.FamiliarId, out var facts))
                yield return new TeamMember(index, f.Lv, facts.MaxLv, f.Exp);
    }
}
