using Game.Battle;
using GameData;

namespace Game.Tests.Battle;

/// <summary>The player's experience a reward paid, read back from the level and experience before and after.</summary>
public sealed class PlayerExpTests
{
    private static readonly List<UserLevelData> Levels =
        [new() { LV = 1, MaxExp = 50 }, new() { LV = 2, MaxExp = 80 }, new() { LV = 3, MaxExp = 120 }, new() { LV = 4, MaxExp = 0 }];

    [Theory]
    [InlineData(1u, 10u, 1u, 32u, 22u)]     // within one level
    [InlineData(1u, 40u, 2u, 5u, 15u)]      // the rest of level 1, then 5 into level 2
    [InlineData(1u, 40u, 3u, 7u, 97u)]      // 10 + all of level 2 (80) + 7
    [InlineData(2u, 30u, 2u, 30u, 0u)]      // paid before: nothing now
    [InlineData(2u, 30u, 1u, 45u, 0u)]      // the server holds less than the guess: nothing, never a negative
    [InlineData(2u, 30u, 2u, 10u, 0u)]
    public void The_gain_spans_the_levels_passed(uint lv0, uint exp0, uint lv1, uint exp1, uint gained) =>
        Assert.Equal(gained, PlayerExp.Gained(lv0, exp0, lv1, exp1, Levels));
}
