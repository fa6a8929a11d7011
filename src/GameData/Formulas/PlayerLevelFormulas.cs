namespace GameData;

/// <summary>The player's level and experience, shared by the client and the server.</summary>
public static class PlayerLevelFormulas
{
    /// <summary>The player's level, experience within it, and energy.</summary>
    public readonly record struct LevelState(uint Level, uint Exp, uint Energy);

    /// <summary>
    /// Adds experience after a battle: each level-up takes that level's MaxExp and refills energy
    /// to at least the new level's cap; the level stops at the table's last row, where experience is 0.
    /// </summary>
    public static LevelState AddBattleExp(LevelState state, uint gained, IReadOnlyList<UserLevelData> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        uint level = state.Level, exp = unchecked(state.Exp + gained), energy = state.Energy;
        if (table.Count == 0) return new LevelState(level, exp, energy);
        uint lastLevel = table[^1].LV;
        while (level < lastLevel)
        {
            var row = Row(table, level);
            if (row is null || exp < row.MaxExp) break;
            exp -= row.MaxExp;
            level += 1;
            if (Row(table, level) is { } next) energy = Math.Max(energy, next.MaxEnergy);
        }
        level = Math.Min(level, lastLevel);
        if (level == lastLevel) exp = 0;
        return new LevelState(level, exp, energy);
    }

    /// <summary>
    /// Adds experience the simple way (the test command panel): at most 30 level-ups, no cap, no
    /// energy; a level missing from the table needs 0, so such a call raises the level by 30.
    /// </summary>
    public static LevelState AddExpUncapped(LevelState state, uint gained, IReadOnlyList<UserLevelData> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        uint level = state.Level, exp = unchecked(state.Exp + gained);
        for (int i = 0; i < 30; i++)
        {
            uint needed = Row(table, level)?.MaxExp ?? 0;
            if (exp < needed) break;
            exp -= needed;
            level += 1;
        }
        return new LevelState(level, exp, state.Energy);
    }

    /// <summary>The first row of the level, or null.</summary>
    public static UserLevelData? Row(IReadOnlyList<UserLevelData> table, uint level)
    {
        for (int i = 0; i < table.Count; i++)
            if (table[i].LV == level) return table[i];
        return null;
    }
}
