using Game.Battle;
using GameData;
using Protocol;

namespace Server.Rules;

public enum BattleVerdict : byte
{
    Ok = 0,
    /// <summary>The claim carries no record, or one that cannot be read.</summary>
    NoRecord,
    /// <summary>The record was played with another seed than the one dealt at entry.</summary>
    SeedDiffers,
    /// <summary>The record names a familiar the account does not own, or one twice.</summary>
    TeamNotOwned,
    /// <summary>The record's team status is not what the account's familiars and equipment give.</summary>
    TeamDiffers,
    /// <summary>The record does not replay: an illegal line, a turn after the end, a battle left unfinished.</summary>
    DoesNotReplay,
    /// <summary>The replay was lost: a defeat pays nothing.</summary>
    Lost,
    /// <summary>The claimed reward is not the replay's.</summary>
    ClaimDiffers,
}

/// <summary>A familiar of the battle after its experience.</summary>
public readonly record struct FamiliarAfter(uint Index, byte Lv, uint Exp);

/// <summary>The verdict on a battle and, when it was won, exactly what it pays.</summary>
public sealed record VerifiedBattle(BattleVerdict Verdict, string Detail, Stage_Reward_Send Truth,
    PlayerLevelFormulas.LevelState After, IReadOnlyList<FamiliarAfter> Familiars)
{
    public bool Ok => Verdict == BattleVerdict.Ok;
}

/// <summary>
/// The server's verdict on a stage reward: the battle is played again from the seed dealt at entry,
/// the account's own familiars and the tables, and the claim must be exactly the reward that replay
/// gives: the player's level and experience, the gold, the items and the pieces, entry by entry in
/// table order, as the result screen builds them.
/// </summary>
public static class BattleVerification
{
    public static VerifiedBattle Verify(BattleRecord record, int dealtSeed, IReadOnlyDictionary<uint, PartyFamiliar> owned,
        IReadOnlyList<Stage_Data> rounds, StageKey key, StageFacts stage, IReadOnlyList<UserLevelData> levels, PlayerLevelFormulas.LevelState before,
        BattleTableSet tables, Func<uint, bool> equipmentExists, Stage_Reward_Send claim)
    {
        var none = new Stage_Reward_Send();
        VerifiedBattle Refuse(BattleVerdict v, string why) => new(v, why, none, before, []);

        if (record.Seed != dealtSeed) return Refuse(BattleVerdict.SeedDiffers, $"seed {record.Seed}, dealt {dealtSeed}");
        var team = new List<PartyFamiliar>(record.Team.Count);
        foreach (var m in record.Team)
        {
            if (!owned.TryGetValue(m.OwnIndex, out var own) || team.Exists(t => t.Index == m.OwnIndex))
                return Refuse(BattleVerdict.TeamNotOwned, $"familiar {m.OwnIndex}");
            team.Add(own);
        }
        var party = BattleParty.Build(tables, team);
        if (party.Count != record.Team.Count) return Refuse(BattleVerdict.TeamDiffers, "a member's tables are missing");
        for (int i = 0; i < party.Count; i++)
            if (RecordedMember.Of(party[i]) != record.Team[i])
                return Refuse(BattleVerdict.TeamDiffers, $"member {i}: recorded {record.Team[i]}, owned {RecordedMember.Of(party[i])}");

        var replay = BattleReplay.Run(record, rounds, party, tables);
        if (!replay.Valid) return Refuse(BattleVerdict.DoesNotReplay, $"{replay.Fault} {replay.Detail}".TrimEnd());
        if (!replay.Won) return Refuse(BattleVerdict.Lost, $"lost after {replay.Turns} turns");

        var after = PlayerLevelFormulas.AddBattleExp(before, stage.GetExp, levels);
        var truth = new Stage_Reward_Send { player_level = after.Level, player_exp = after.Exp };
        // The drops follow from the dealt seed and the stage alone; the replay only decides that they are paid.
        foreach (var drop in RewardRules.DrawDrops(stage.Drops, RewardRules.DropRandom(dealtSeed, key.EventId, key.Chapter, key.Stage), tutorial: false))
        {
            switch (drop.Kind)
            {
                // One piece whatever the amount, and only of a kind that exists, as the result screen grants it.
                case DropKind.Equipment: if (equipmentExists(drop.ItemId)) truth.equips.Add(drop.ItemId); break;
                case DropKind.Gold: truth.gold = (uint)drop.Amount; break;
                default: truth.items.Add(new Protocol.InvenItemData { ItemID = drop.ItemId, amount = (uint)drop.Amount }); break;
            }
        }

        uint familiarExp = RewardRules.ExperienceFor(rounds);
        var familiars = new List<FamiliarAfter>(party.Count);
        foreach (var m in party)
        {
            var (lv, exp) = RewardRules.FamiliarAfter(m.Lv, m.Familiar.Max_Lv, m.Exp, familiarExp, tables.FamiliarExpToLeave);
            familiars.Add(new FamiliarAfter(m.OwnIndex, lv, exp));
        }

        var verdict = Same(claim, truth) ? BattleVerdict.Ok : BattleVerdict.ClaimDiffers;
        return new VerifiedBattle(verdict, verdict == BattleVerdict.Ok ? "" : "claim is not the replay's reward", truth, after, familiars);
    }

    public static bool Same(Stage_Reward_Send a, Stage_Reward_Send b) =>
        a.player_level == b.player_level && a.player_exp == b.player_exp && a.gold == b.gold
        && a.equips.SequenceEqual(b.equips)
        && a.items.Count == b.items.Count
        && a.items.Zip(b.items).All(p => p.First.ItemID == p.Second.ItemID && p.First.amount == p.Second.amount);
}
