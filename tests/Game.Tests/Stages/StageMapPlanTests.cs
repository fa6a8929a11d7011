/*
 * Checks how a chapter's stage rows and the player's stage states become the sixteen nodes of the
 * map. Every test calls StageMapPlan.Build with a list of stage rows and a list of states, then
 * looks up nodes by stage number or position. State 2 means cleared, 1 open, 0 opened but not yet
 * revealed, and a stage without a state is locked. Build also writes to the states it is given, so
 * a list used twice carries the result of the first call into the second.
 */
using Game.Stages;
using GameData;
using Protocol;

namespace Game.Tests.Stages;

public class StageMapPlanTests
{
    private static List<Stage_Set_Data> Chapter1() => StageFixture.Store().GetStageSet_DatasByChapter(1);

    [Fact]
    public void Map_always_has_sixteen_nodes_and_node_k_shows_cell_fifteen_minus_k()
    {
        var nodes = StageMapPlan.Build(Chapter1(), []);
        Assert.Equal(16, nodes.Count);
        for (int k = 0; k < 16; k++)
        {
            Assert.Equal(k, nodes[k].NodeIndex);
            Assert.Equal(15 - k, nodes[k].Cell);
            // Stages sit on the cell named by the first number of Stage_Block, so stage 3 on cell
            // 5 appears at node 10.
            if (nodes[k].Data is { } d) Assert.Equal(15 - k, d.Map_Index);
        }
        Assert.Equal(4, nodes.Count(n => n.Data is not null));
    }

    [Fact]
    public void Cells_without_a_stage_are_empty_covered_nodes()
    {
        var nodes = StageMapPlan.Build(Chapter1(), []);
        var empty = nodes.Where(n => n.Data is null).ToList();
        // Sixteen nodes less the four stages of chapter 1 leaves twelve.
        Assert.Equal(12, empty.Count);
        Assert.All(empty, n =>
        {
            // The same picture serves stage 4's road, so a node is known to be empty by its
            // missing Data and not by its picture.
            Assert.Equal("Map/10", n.RoadPicture);
            Assert.Equal(0, n.QuarterTurns);
            Assert.True(n.BlindShown);
            Assert.False(n.Touchable);
            Assert.Null(n.Marker);
        });
    }

    [Theory]
    // stage, cell, road, quarter turns
    [InlineData(1, 0, "Map/12", 1)]
    [InlineData(2, 1, "Map/13", 0)]
    [InlineData(4, 2, "Map/10", 0)]
    public void Locked_stages_show_their_road_under_the_blind(int stage, int cell, string road, int turns)
    {
        // The expected values come from Stage_Block, read as cell, road type and quarter turns;
        // the picture number is the type plus 4. Stage 1 has "0,8,1", hence cell 0, Map/12 and one
        // turn.
        var node = StageMapPlan.Build(Chapter1(), []).Single(n => n.Data?.Stage_No == stage);
        Assert.Equal(cell, node.Cell);
        Assert.Equal(road, node.RoadPicture);
        Assert.Equal(turns, node.QuarterTurns);
        Assert.True(node.BlindShown);
        Assert.False(node.Touchable);
        Assert.Equal("Stage_" + stage, node.NodeName);
    }

    [Fact]
    public void Newly_opened_stage_plays_its_unlock_once_then_shows_plain()
    {
        var sets = Chapter1();
        var states = new List<StageState>
        {
            new() { Chapter_No = 1, Stage_No = 1, Stage_State = 2 },
            new() { Chapter_No = 1, Stage_No = 2, Stage_State = 0 },
        };

        var first = StageMapPlan.Build(sets, states);
        var cleared = first.Single(n => n.Data?.Stage_No == 1);
        var opened = first.Single(n => n.Data?.Stage_No == 2);
        Assert.True(cleared.Open);
        Assert.False(cleared.BlindShown);
        Assert.False(cleared.PlaysUnlock);
        Assert.True(opened.PlaysUnlock);
        // The blind is still up because the unlock has yet to play over it, but the node already
        // accepts touches.
        Assert.True(opened.BlindShown);
        Assert.True(opened.Touchable);
        // Build has moved the state from 0 to 1 in the caller's own list; this is what keeps the
        // unlock from playing again.
        Assert.Equal(1, states[1].Stage_State);

        // The same list goes in again, now with stage 2 at state 1, so the node is plainly open.
        var again = StageMapPlan.Build(sets, states).Single(n => n.Data?.Stage_No == 2);
        Assert.False(again.PlaysUnlock);
        Assert.False(again.BlindShown);
        Assert.True(again.Touchable);
    }

    /// <summary>
    /// The marker depends first on Open: a list holding only -1 opens nothing and earns a boss
    /// marker, Boss_2 for the Boss type and Boss_1 for the others. The last row shows that a Boss
    /// stage which opens another one keeps the normal marker.
    /// </summary>
    [Theory]
    [InlineData(new sbyte[] { 2 }, StageSetType.First, "Map/normal")]
    [InlineData(new sbyte[] { 3, 4 }, StageSetType.Mid, "Map/normal")]
    [InlineData(new sbyte[] { -1 }, StageSetType.Mid, "Map/Boss_1")]
    [InlineData(new sbyte[] { -1 }, StageSetType.First, "Map/Boss_1")]
    [InlineData(new sbyte[] { -1 }, StageSetType.Boss, "Map/Boss_2")]
    [InlineData(new sbyte[] { 5 }, StageSetType.Boss, "Map/normal")]
    public void Stage_that_opens_nothing_carries_a_boss_marker(sbyte[] open, StageSetType type, string marker)
    {
        var set = new Stage_Set_Data { Stage_No = 7, Map_Index = 3, Map_Type = 7, SetType = type, Open = open.ToList() };
        // Map_Index 3 is shown by node 15 - 3 = 12, hence the index at the end.
        var node = StageMapPlan.Build([set], [new StageState { Chapter_No = 1, Stage_No = 7, Stage_State = 1 }])[12];
        Assert.Equal(marker, node.Marker);
        Assert.Equal("Map/11", node.RoadPicture);
    }

    [Fact]
    public void Stage_state_of_another_stage_number_does_not_open_a_node()
    {
        // Stage 9 has no row in the chapter; its state must not spill over to stage 1, which has
        // none of its own.
        var node = StageMapPlan.Build(Chapter1(), [new StageState { Chapter_No = 1, Stage_No = 9, Stage_State = 1 }])
            .Single(n => n.Data?.Stage_No == 1);
        Assert.False(node.Open);
    }

    [Theory]
    // states by stage number (2 cleared, 1 open); expected cleared, next, numbers shown
    [InlineData("", "", 0, "")]
    [InlineData("1:1", "", 1, "1")]
    [InlineData("1:2,2:1", "1", 2, "1,2")]
    [InlineData("1:2,2:2,3:1,4:1", "1,2", 3, "1,2,3,4")]
    [InlineData("1:2,2:2,3:2,4:2", "1,2,3,4", 0, "1,2,3,4")]
    public void Cleared_open_and_locked_stages_read_apart_and_the_lowest_open_one_is_next(string states, string cleared, int next, string numbers)
    {
        // "1:2,2:1" becomes stage 1 cleared and stage 2 open. Empty entries are removed so that ""
        // gives an empty list and not a part that int.Parse would reject.
        var list = states.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split(':')).Select(p => new StageState { Chapter_No = 1, Stage_No = int.Parse(p[0]), Stage_State = int.Parse(p[1]) }).ToList();
        // Nodes run from cell 15 down to 0, which would give the stages as 3, 4, 2, 1; sorting by
        // number makes the joined texts comparable.
        var nodes = StageMapPlan.Build(Chapter1(), list).Where(n => n.Data is not null).OrderBy(n => n.Data!.Stage_No).ToList();
        string Join(IEnumerable<StageNodePlan> ns) => string.Join(",", ns.Select(n => n.Data!.Stage_No));
        Assert.Equal(cleared, Join(nodes.Where(n => n.Cleared)));
        // Joining all the nodes marked Next also catches a second one: with stages 3 and 4 both
        // open, "3,4" would fail against "3". An expected 0 stands for no next stage.
        Assert.Equal(next == 0 ? "" : next.ToString(), Join(nodes.Where(n => n.Next)));
        Assert.Equal(numbers, string.Join(",", nodes.Where(n => n.Number is not null).Select(n => n.Number)));
    }
}
