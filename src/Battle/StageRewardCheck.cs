using GameData;

namespace Game.Battle;

public enum StageRewardVerdict : byte
{
    Ok = 0,
    /// <summary>The new level and experience do not follow from the stage's experience by the level rule.</summary>
    WrongLevelOrExp,
    /// <summary>Gold that no gold entry of the drop table allows.</summary>
    WrongGold,
    /// <summary>An item the table does not list, or an amount outside its entry's range.</summary>
    WrongItem,
    /// <summary>Equipment the table does not list, or more pieces than it has entries.</summary>
    WrongEquipment,
}

/// <summary>
/// What the server checks before it stores a claimed stage reward: everything must be possible under
/// the tables. Pure and free of the game client so the server can call it as it stands; any verdict
/// other than Ok means a non-zero return code and nothing stored.
/// </summary>
public static class StageRewardCheck
{
    /// <summary>The player's level and experience after gaining <paramref name="gain"/>, by the after-battle level rule.</summary>
    public static (uint Level, uint Exp) LevelAfter(uint level, uint exp, uint gain, IReadOnlyList<UserLevelData> levels)
    {
        if (levels.Count == 0) return (level, exp + gain);
        uint cap = levels[^1].LV;
        exp += gain;
        while (level < cap)
        {
            UserLevelData? row = null;
            foreach (var l in levels) if (l.LV == level) { row = l; break; }
            if (row is null || exp < row.MaxExp) break;
            exp -= row.MaxExp;
            level++;
        }
        level = Math.Min(level, cap);
        if (level == cap) exp = 0;
        return (level, exp);
    }

    public static StageRewardVerdict Check(
        uint storedLevel, uint storedExp, uint stageExp, IReadOnlyList<UserLevelData> levels, Drop_Data? drops,
        uint claimedLevel, uint claimedExp, uint claimedGold,
        IReadOnlyList<uint> claimedEquips, IReadOnlyList<(uint ItemId, uint Amount)> claimedItems)
    {
        var (level, exp) = LevelAfter(storedLevel, storedExp, stageExp, levels);
        if (claimedLevel != level || claimedExp != exp) return StageRewardVerdict.WrongLevelOrExp;

        var entries = new List<(uint Id, int Min, int Max)>();
        if (drops is not null)
        {
            int n = Math.Min(Math.Min(drops.Item_ID.Length, drops.Min_Ea.Length), Math.Min(drops.Max_Ea.Length, drops.Rate.Length));
            // An entry with no chance can never fall.
            for (int i = 0; i < n; i++)
                if (drops.Rate[i] > 0f) entries.Add((drops.Item_ID[i], drops.Min_Ea[i], Math.Max(drops.Min_Ea[i], drops.Max_Ea[i])));
        }

        if (claimedGold != 0 && !entries.Exists(e => e.Id == RewardRules.GoldId && InRange(claimedGold, e.Min, e.Max)))
            return StageRewardVerdict.WrongGold;

        var used = new bool[entries.Count];
        foreach (var (id, amount) in claimedItems)
        {
            if (RewardRules.KindOf(id) != DropKind.Item) return StageRewardVerdict.WrongItem;
            int match = -1;
            for (int i = 0; i < entries.Count && match < 0; i++)
                if (!used[i] && entries[i].Id == id && amount > 0 && InRange(amount, entries[i].Min, entries[i].Max)) match = i;
            if (match < 0) return StageRewardVerdict.WrongItem;
            used[match] = true;
        }

        foreach (var id in claimedEquips)
        {
            if (RewardRules.KindOf(id) != DropKind.Equipment) return StageRewardVerdict.WrongEquipment;
            // One piece per entry, whatever amount the entry drew.
            int match = -1;
            for (int i = 0; i < entries.Count && match < 0; i++)
                if (!used[i] && entries[i].Id == id && entries[i].Max >= 1) match = i;
            if (match < 0) return StageRewardVerdict.WrongEquipment;
            used[match] = true;
        }
        return StageRewardVerdict.Ok;
    }

    private static bool InRange(uint amount, int min, int max) => amount >= (uint)Math.Max(0, min) && max >= 0 && amount <= (uint)max;
}

/// <summary>Daily entries of an event dungeon: ten a day, two more after the day's advertisement.</summary>
public static class EventEntryRules
{
    public const int DailyEntries = 10;
    public const int AdvertisementEntries = 2;

    public static int Limit(bool watchedAdvertisement) => DailyEntries + (watchedAdvertisement ? AdvertisementEntries : 0);

    public static bool CanEnter(int enteredToday, bool watchedAdvertisement) => enteredToday < Limit(watchedAdvertisement);
}
