using GameData;
using Protocol;

namespace Server.Rules;

public enum RewardVerdict : byte
{
    Ok = 0,
    /// <summary>The new level and experience do not follow from the stored ones and the stage's experience.</summary>
    WrongLevelOrExp,
    /// <summary>Gold that no gold entry of the drop table can give.</summary>
    WrongGold,
    /// <summary>An item the drop table does not list, an amount outside its entry's range, or more stacks than entries.</summary>
    WrongItem,
    /// <summary>Equipment the drop table does not list, or more pieces than it has entries for it.</summary>
    WrongEquipment,
}

/// <summary>The verdict on a claimed reward and, when it holds, the player's level state after it.</summary>
public readonly record struct RewardCheck(RewardVerdict Verdict, PlayerLevelFormulas.LevelState After)
{
    public bool Ok => Verdict == RewardVerdict.Ok;
}

/// <summary>
/// Whether a claimed stage reward could have come out of the result screen: the level and
/// experience after the stage's experience by the after-battle level rule, and drops that the
/// stage's drop table can give, each entry at most once.
/// </summary>
public static class StageRewardRules
{
    public const uint GoldId = 10000;
    public const uint FirstEquipmentId = 30000;

    public static bool IsEquipment(uint id) => id >= FirstEquipmentId;
    public static bool IsPlainItem(uint id) => id != GoldId && id < FirstEquipmentId;

    /// <summary>One entry that can fall, with the amounts it can give (never 0: an entry of 0 is skipped).</summary>
    public readonly record struct Possible(uint Id, uint Min, uint Max);

    /// <summary>
    /// The entries that can fall. The draw is "rate at least r" for r in [0, 1], so any rate from 0
    /// can fall; the amount is drawn in [Min_Ea, max(Min_Ea, Max_Ea)] and an amount of 0 gives nothing.
    /// </summary>
    public static List<Possible> PossibleDrops(Drop_Data? drops)
    {
        var list = new List<Possible>();
        if (drops is null) return list;
        var n = Math.Min(Math.Min(drops.Item_ID.Length, drops.Min_Ea.Length), Math.Min(drops.Max_Ea.Length, drops.Rate.Length));
        for (var i = 0; i < n; i++)
        {
            if (!(drops.Rate[i] >= 0f)) continue;
            long min = Math.Max(1, drops.Min_Ea[i]);
            long max = Math.Max(drops.Min_Ea[i], drops.Max_Ea[i]);
            if (max < min) continue;
            list.Add(new Possible(drops.Item_ID[i], (uint)min, (uint)Math.Min(max, uint.MaxValue)));
        }
        return list;
    }

    public static RewardCheck Check(PlayerLevelFormulas.LevelState stored, StageFacts stage, IReadOnlyList<UserLevelData> levels,
        Stage_Reward_Send claim, Func<uint, bool> itemExists, Func<uint, bool> equipmentExists)
    {
        var after = PlayerLevelFormulas.AddBattleExp(stored, stage.GetExp, levels);
        RewardCheck Verdict(RewardVerdict v) => new(v, after);
        if (claim.player_level != after.Level || claim.player_exp != after.Exp) return Verdict(RewardVerdict.WrongLevelOrExp);

        var possible = PossibleDrops(stage.Drops);
        // The record carries the amount of the gold that fell, or 0 when none did.
        if (claim.gold != 0 && !possible.Exists(p => p.Id == GoldId && claim.gold >= p.Min && claim.gold <= p.Max))
            return Verdict(RewardVerdict.WrongGold);

        var items = claim.items ?? [];
        var itemEntries = possible.Where(p => IsPlainItem(p.Id)).ToList();
        foreach (var i in items)
            if (i is null || !IsPlainItem(i.ItemID) || i.amount == 0 || !itemExists(i.ItemID)) return Verdict(RewardVerdict.WrongItem);
        if (!EveryClaimHasItsOwnEntry(items, itemEntries)) return Verdict(RewardVerdict.WrongItem);

        // One piece per entry, whatever amount the entry drew.
        foreach (var group in (claim.equips ?? []).GroupBy(id => id))
        {
            if (!IsEquipment(group.Key) || !equipmentExists(group.Key)) return Verdict(RewardVerdict.WrongEquipment);
            if (group.Count() > possible.Count(p => p.Id == group.Key)) return Verdict(RewardVerdict.WrongEquipment);
        }
        return Verdict(RewardVerdict.Ok);
    }

    /// <summary>What a checked claim grants: its gold, its item stacks and its pieces of equipment.</summary>
    public static Server.Storage.Bundle Bundle(Stage_Reward_Send claim)
    {
        var b = new Server.Storage.Bundle();
        if (claim.gold > 0) b.Gold(claim.gold);
        foreach (var item in claim.items) b.Item(item.ItemID, item.amount);
        foreach (var equip in claim.equips) b.Equipment(equip);
        return b;
    }

    /// <summary>
    /// Each claimed stack matched to a different entry of its item whose range holds its amount
    /// (augmenting paths: a greedy match could miss a pairing that exists).
    /// </summary>
    private static bool EveryClaimHasItsOwnEntry(List<Protocol.InvenItemData> claims, List<Possible> entries)
    {
        if (claims.Count > entries.Count) return false;
        var owner = new int[entries.Count];
        Array.Fill(owner, -1);
        for (var c = 0; c < claims.Count; c++)
            if (!Assign(c, new bool[entries.Count])) return false;
        return true;

        bool Fits(int c, int e) => entries[e].Id == claims[c].ItemID && claims[c].amount >= entries[e].Min && claims[c].amount <= entries[e].Max;

        bool Assign(int c, bool[] seen)
        {
            for (var e = 0; e < entries.Count; e++)
            {
                if (seen[e] || !Fits(c, e)) continue;
                seen[e] = true;
                if (owner[e] < 0 || Assign(owner[e], seen))
                {
                    owner[e] = c;
                    return true;
                }
            }
            return false;
        }
    }
}
