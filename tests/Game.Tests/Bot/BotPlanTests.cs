/*
 * Pins the bot's planning rules in BotPlan with small hand-made inputs, without a server or
 * shipped tables. ChooseTeam gets a list of candidates; Missing and CanAdvance get their upgrade
 * and bag lookups as functions, which these tests back with dictionaries. Pays weighs a stage's
 * drops against a dictionary of the same shape as the one Missing returns.
 */
using Game.Host.Bot;
using GameData;
using Xunit;

namespace Game.Tests.Bot;

/// <summary>The bot's choices: whom it fields, what it still lacks, which stage pays towards it.</summary>
public class BotPlanTests
{
    private const byte Water = 101, Fire = 102, Ground = 103, Wind = 104;

    /// <summary>
    /// A candidate is given as id, element, class and level. Level decides before class: the wind
    /// one of class 3 at level 14 still comes after those of class 2 at level 30. A team has at
    /// most three members and gets shorter when there are fewer elements, as in the last row.
    /// </summary>
    public static TheoryData<string, Candidate[], uint[]> Teams => new()
    {
        { "the three starters", [new(1, Water, 1, 5), new(2, Fire, 1, 5), new(3, Ground, 1, 4)], [1, 2, 3] },
        { "the strongest first, as the leader", [new(1, Water, 1, 3), new(2, Fire, 1, 9), new(3, Ground, 1, 6)], [2, 3, 1] },
        { "a stronger one of the same element replaces the weaker",
            [new(1, Water, 2, 25), new(2, Fire, 2, 30), new(3, Ground, 2, 28), new(4, Fire, 3, 31)], [4, 3, 1] },
        { "the weakest element left out", [new(1, Water, 2, 30), new(2, Fire, 2, 30), new(3, Ground, 2, 30), new(4, Wind, 1, 1)], [1, 2, 3] },
        { "a tamed one of a new element beats a weaker starter",
            [new(1, Water, 2, 30), new(2, Fire, 2, 30), new(3, Ground, 1, 12), new(4, Wind, 3, 14)], [1, 2, 4] },
        { "the class breaks a level tie", [new(1, Water, 1, 20), new(2, Water, 2, 20), new(3, Fire, 1, 8)], [2, 3] },
        { "two of one element never both", [new(1, Fire, 1, 9), new(2, Fire, 1, 8), new(3, Fire, 1, 7)], [1] },
    };

    [Theory]
    [MemberData(nameof(Teams))]
    public void The_team_is_the_strongest_of_each_element(string why, Candidate[] owned, uint[] team)
    {
        // The order counts as well as the members, since the first one is the leader.
        Assert.True(team.SequenceEqual(BotPlan.ChooseTeam(owned)), why + ": " + string.Join(",", BotPlan.ChooseTeam(owned)));
    }

    private static Familiar_Upgrade_Data Up(uint from, params (uint item, uint n)[] items) =>
        new() { originID = from, targetID = from + 1, itemdata = items.Select(i => new InvenItemData { ItemID = i.item, amount = i.n }).ToArray() };

    /// <summary>
    /// Familiar 10003 has no entry on purpose: its lookup gives null, which stands for a familiar
    /// without an upgrade.
    /// </summary>
    private static readonly Dictionary<uint, Familiar_Upgrade_Data> Tree = new()
    {
        [10001] = Up(10001, (132, 3), (101, 15), (105, 3)),
        [10061] = Up(10061, (132, 3), (102, 15), (106, 3)),
    };

    [Fact]
    public void Materials_two_familiars_need_add_up_before_the_bag_is_taken_off()
    {
        var bag = new Dictionary<uint, uint> { [132] = 4, [101] = 15, [106] = 5 };
        var missing = BotPlan.Missing([10001, 10061, 10003], k => Tree.GetValueOrDefault(k), i => bag.GetValueOrDefault(i));
        // Seeds (132) add up to 3 + 3 = 6, less 4 in the bag leaves 2. Item 101 is covered exactly
        // and 106 has a surplus, so neither appears, not even as zero or a negative number.
        Assert.Equal(new Dictionary<uint, int> { [132] = 2, [105] = 3, [102] = 15 }, missing);
    }

    [Theory]
    [InlineData(3u, 15u, 3u, true)]
    [InlineData(2u, 15u, 3u, false)]
    [InlineData(3u, 14u, 9u, false)]
    [InlineData(9u, 99u, 0u, false)]
    public void A_familiar_advances_only_with_every_material(uint seeds, uint stones, uint crystals, bool can)
    {
        var bag = new Dictionary<uint, uint> { [132] = seeds, [101] = stones, [105] = crystals };
        Assert.Equal(can, BotPlan.CanAdvance(10001, k => Tree.GetValueOrDefault(k), i => bag.GetValueOrDefault(i)));
        // Without an upgrade entry the answer is no, whatever the bag holds.
        Assert.False(BotPlan.CanAdvance(10003, k => Tree.GetValueOrDefault(k), i => bag.GetValueOrDefault(i)));
    }

    /// <summary>
    /// The four arrays run in parallel: the same position in each describes one drop.
    /// </summary>
    private static Drop_Data Drop(params (uint item, int min, int max, float rate)[] d) => new()
    {
        Item_ID = d.Select(x => x.item).ToArray(), Min_Ea = d.Select(x => x.min).ToArray(),
        Max_Ea = d.Select(x => x.max).ToArray(), Rate = d.Select(x => x.rate).ToArray(),
    };

    [Fact]
    public void A_stage_pays_the_expected_missing_materials_each_capped_by_what_is_missing()
    {
        var missing = new Dictionary<uint, int> { [132] = 3, [105] = 1 };
        var gold = Drop((10000, 150, 300, 1f), (121, 1, 2, 0.6f));
        var seeds = Drop((10000, 150, 300, 1f), (132, 1, 1, 0.25f), (105, 1, 3, 0.3f));
        Assert.Equal(0, BotPlan.Pays(gold, missing));
        Assert.Equal(0, BotPlan.Pays(null, missing));
        // 0.25 of one seed, and 0.3 of two crystals capped at the one still missing.
        Assert.Equal(0.25 + 0.3, BotPlan.Pays(seeds, missing), 6);
    }
}
