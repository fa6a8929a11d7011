/*
 * Checks the verdicts on a claimed stage reward: level and experience must match exactly, while
 * gold, items and equipment must fit the drop table. Claim fixes the starting point and the
 * tables, so a case varies only what the player claims. The level rule is also tested alone, as is
 * the daily-style entry limit of EventEntryRules, which shares no data with the rest.
 */
using Game.Battle;
using GameData;

namespace Game.Tests.Battle;

public class StageRewardCheckTests
{
    private static readonly List<UserLevelData> Levels =
    [
        new() { LV = 1, MaxExp = 100, MaxEnergy = 30 },
        new() { LV = 2, MaxExp = 200, MaxEnergy = 32 },
        new() { LV = 3, MaxExp = 300, MaxEnergy = 34 },
    ];

    /// <summary>
    /// Item 111 is listed twice, with ranges 1 to 2 and 2 to 4, so two claims of it need a row
    /// each.
    /// </summary>
    private static readonly Drop_Data Drops = new()
    {
        Item_ID = [10000, 111, 111, 30001, 119],
        Min_Ea = [50, 1, 2, 1, 1],
        Max_Ea = [100, 2, 4, 3, 1],
        Rate = [1f, 0.5f, 0.5f, 0.2f, 0f],
    };

    /// <summary>
    /// Starts at level 1 with 50 experience and gains 280: 330 passes 100 and 200, and the 30 left
    /// are dropped at the last level. The only correct claim is therefore level 3 with 0.
    /// </summary>
    private static StageRewardVerdict Claim(uint level, uint exp, uint gold, uint[] equips, (uint, uint)[] items) =>
        StageRewardCheck.Check(1, 50, 280, Levels, Drops, level, exp, gold, equips, items);

    [Theory]
    [InlineData(1u, 40u, 280u, 3u, 0u)]   // two levels, capped: experience 0 at the last level
    [InlineData(1u, 10u, 100u, 2u, 10u)]
    [InlineData(2u, 0u, 150u, 2u, 150u)]
    public void Level_rule_matches_the_clients(uint lv, uint exp, uint gain, uint newLv, uint newExp) =>
        Assert.Equal((newLv, newExp), StageRewardCheck.LevelAfter(lv, exp, gain, Levels));

    /// <summary>
    /// Each rejected claim has a single fault, so the verdict does not depend on the order of the
    /// checks. In the first case 4 fits only the second row of 111, leaving 2 for the first; two
    /// claims of 1 fail because only the first row allows 1. Claiming no drops is accepted, even
    /// for gold at rate 1.
    /// </summary>
    public static IEnumerable<object[]> Claims() =>
    [
        [3u, 0u, 70u, new uint[] { 30001 }, new[] { (111u, 2u), (111u, 4u) }, StageRewardVerdict.Ok],
        [3u, 0u, 0u, Array.Empty<uint>(), Array.Empty<(uint, uint)>(), StageRewardVerdict.Ok],
        [2u, 230u, 0u, Array.Empty<uint>(), Array.Empty<(uint, uint)>(), StageRewardVerdict.WrongLevelOrExp],
        [3u, 5u, 0u, Array.Empty<uint>(), Array.Empty<(uint, uint)>(), StageRewardVerdict.WrongLevelOrExp],
        [3u, 0u, 101u, Array.Empty<uint>(), Array.Empty<(uint, uint)>(), StageRewardVerdict.WrongGold],
        [3u, 0u, 0u, Array.Empty<uint>(), new[] { (111u, 5u) }, StageRewardVerdict.WrongItem],
        [3u, 0u, 0u, Array.Empty<uint>(), new[] { (111u, 1u), (111u, 1u) }, StageRewardVerdict.WrongItem],
        [3u, 0u, 0u, Array.Empty<uint>(), new[] { (119u, 1u) }, StageRewardVerdict.WrongItem],      // rate 0
        [3u, 0u, 0u, Array.Empty<uint>(), new[] { (120u, 1u) }, StageRewardVerdict.WrongItem],      // not listed
        [3u, 0u, 0u, new uint[] { 30001, 30001 }, Array.Empty<(uint, uint)>(), StageRewardVerdict.WrongEquipment],
        [3u, 0u, 0u, new uint[] { 30002 }, Array.Empty<(uint, uint)>(), StageRewardVerdict.WrongEquipment],
        [3u, 0u, 0u, Array.Empty<uint>(), new[] { (30001u, 1u) }, StageRewardVerdict.WrongItem],    // equipment posing as item
    ];

    [Theory]
    [MemberData(nameof(Claims))]
    public void Claims_are_checked_against_the_tables(uint level, uint exp, uint gold, uint[] equips, (uint, uint)[] items, StageRewardVerdict expected) =>
        Assert.Equal(expected, Claim(level, exp, gold, equips, items));

    /// <summary>
    /// The count is of entries already made: 9 still allows a tenth, 10 does not, and the
    /// advertisement moves the limit to 12.
    /// </summary>
    [Theory]
    [InlineData(9, false, true)]
    [InlineData(10, false, false)]
    [InlineData(11, true, true)]
    [InlineData(12, true, false)]
    public void Event_entries_stop_at_ten_or_twelve_after_the_advertisement(int entered, bool ad, bool allowed) =>
        Assert.Equal(allowed, EventEntryRules.CanEnter(entered, ad));
}
