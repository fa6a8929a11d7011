using GameData;

namespace Game.Battle;

/// <summary>How much player experience a reward paid, read from the level and experience before and after it.</summary>
public static class PlayerExp
{
    /// <summary>
    /// The experience between two (level, experience) points: what was left of the first level, every
    /// whole level passed, and the experience into the last. Never negative: a server that holds less
    /// than the working copy guessed paid nothing.
    /// </summary>
    public static uint Gained(uint levelBefore, uint expBefore, uint levelAfter, uint expAfter, IReadOnlyList<UserLevelData> table)
    {
        if (levelAfter < levelBefore || (levelAfter == levelBefore && expAfter <= expBefore)) return 0;
        if (levelAfter == levelBefore) return expAfter - expBefore;
        long sum = -(long)expBefore + expAfter;
        for (uint lv = levelBefore; lv < levelAfter; lv++) sum += PlayerLevelFormulas.Row(table, lv)?.MaxExp ?? 0;
        return (uint)Math.Clamp(sum, 0, uint.MaxValue);
    }
}
