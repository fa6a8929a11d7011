using GameData;

namespace Game.Host.Bot;

/// <summary>One owned familiar as the bot weighs it.</summary>
public readonly record struct Candidate(uint Index, byte Element, int Class, int Level);

/// <summary>
/// The bot's choices as plain rules over the tables: which familiars to field, what the fielded ones
/// still lack for their next form, and which won stage pays best towards it.
/// </summary>
public static class BotPlan
{
    /// <summary>
    /// The team a player fields: the strongest familiar of each element (level, then class), the three
    /// strongest of those, the strongest as the leader. Fewer than three elements give fewer members.
    /// </summary>
    public static IReadOnlyList<uint> ChooseTeam(IEnumerable<Candidate> owned) =>
        owned.GroupBy(c => c.Element)
            .Select(g => g.OrderByDescending(c => c.Level).ThenByDescending(c => c.Class).ThenBy(c => c.Index).First())
            .OrderByDescending(c => c.Level).ThenByDescending(c => c.Class).ThenBy(c => c.Index)
            .Take(3).Select(c => c.Index).ToList();

    /// <summary>
    /// What the fielded familiars' next forms still need beyond what the bag holds, item by amount
    /// (materials two of them need are added up before the bag's stock is taken off).
    /// </summary>
    public static Dictionary<uint, int> Missing(IEnumerable<uint> fieldedKinds, Func<uint, Familiar_Upgrade_Data?> upgradeOf, Func<uint, uint> owned)
    {
        var need = new Dictionary<uint, int>();
        foreach (var kind in fieldedKinds)
            if (upgradeOf(kind) is { } up)
                foreach (var m in up.itemdata)
                    need[m.ItemID] = need.GetValueOrDefault(m.ItemID) + (int)m.amount;
        return need.Select(n => (n.Key, Left: n.Value - (int)owned(n.Key))).Where(n => n.Left > 0).ToDictionary(n => n.Key, n => n.Left);
    }

    /// <summary>True when the bag holds every material of the familiar's next form.</summary>
    public static bool CanAdvance(uint kind, Func<uint, Familiar_Upgrade_Data?> upgradeOf, Func<uint, uint> owned) =>
        upgradeOf(kind) is { } up && up.itemdata.All(m => owned(m.ItemID) >= m.amount);

    /// <summary>
    /// The expected amount of missing materials one win of a stage drops (each capped by what is still
    /// missing, so a plentiful drop of one thing does not hide a scarce other).
    /// </summary>
    public static double Pays(Drop_Data? drop, IReadOnlyDictionary<uint, int> missing)
    {
        if (drop is null) return 0;
        double sum = 0;
        for (int i = 0; i < drop.Item_ID.Length; i++)
            if (missing.TryGetValue(drop.Item_ID[i], out var left))
                sum += drop.Rate[i] * Math.Min(left, (drop.Min_Ea[i] + drop.Max_Ea[i]) / 2.0);
        return sum;
    }
}
