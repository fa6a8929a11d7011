/*
 * Checks the calculations that feed the stage entry screen: the monster list and its row width,
 * picture paths, reward icons, drop rows, element bonus text and stage name. StageEntryPlan is
 * called through static methods that take what they need as arguments, so each test fetches rows
 * from a new StageFixture store, or passes plain values, and compares the result. The expected
 * values are worked out from the fixture's tables, so editing a row there can change them.
 */
using Game.Stages;
using GameData;

namespace Game.Tests.Stages;

public class StageEntryPlanTests
{
    [Fact]
    public void Monsters_are_listed_once_per_variant_sorted_by_class_then_identifier()
    {
        var store = StageFixture.Store();
        var stage2 = store.GetStageSet_DatasByChapter(1).Single(s => s.Stage_No == 2);
        var list = StageEntryPlan.Monsters(store, store.GetRoundsByStageSet(stage2));

        // 10068 appears in two rounds with variant 0 and once with variant 2; 99999 is not in the table.
        Assert.Equal(
            new[] { (10068u, (byte)0), (10068u, (byte)2), (20002u, (byte)1), (20001u, (byte)5), (20003u, (byte)0), (10008u, (byte)1) },
            list.Select(e => (e.Monster.Monster_ID, e.Variant)).ToArray());
        // Class outranks identifier: 20002 is class 1 and so comes before 20001, which is class 2.
        // Within class 1 the order is 10068 then 20002, with the two 10068 variants ascending.
        Assert.Equal(new byte[] { 1, 1, 1, 2, 2, 3 }, list.Select(e => e.Monster.Class_ID).ToArray());
    }

    /// <summary>
    /// Variants 3 and 4 sit on either side of the switch: up to 3 the path is Character_path plus
    /// the variant number, and from 4 on it is Icon_Path with no number.
    /// </summary>
    [Theory]
    [InlineData(0, "Monster/10068_0")]
    [InlineData(3, "Monster/10068_3")]
    [InlineData(4, "Monster/Icon/10068")]
    [InlineData(7, "Monster/Icon/10068")]
    public void Variants_below_four_use_their_full_picture(byte variant, string picture)
    {
        var m = StageFixture.Store().GetMonsterByID(10068)!;
        Assert.Equal(picture, StageEntryPlan.MonsterPicture(m, variant));
    }

    /// <summary>
    /// The width is 200 for one cell plus 150 for each further one, so 3 cells give 200 + 2 * 150 =
    /// 500. The count is held between 1 and 4: 0 still gives 200, and 6 stays at 650.
    /// </summary>
    [Theory]
    [InlineData(1, 200f)]
    [InlineData(2, 350f)]
    [InlineData(3, 500f)]
    [InlineData(4, 650f)]
    [InlineData(6, 650f)]
    [InlineData(0, 200f)]
    public void Monster_row_grows_to_four_cells_then_scrolls(int count, float width) =>
        Assert.Equal(width, StageEntryPlan.MonsterRowWidth(count));

    [Fact]
    public void Gold_only_drop_table_shows_no_rewards_and_an_empty_drop_list()
    {
        var store = StageFixture.Store();
        // Drop row 2 holds a single entry, 10000, which is the gold that both lists leave out.
        var drop = store.GetDropDataByID(2);
        Assert.Empty(StageEntryPlan.RewardIcons(store, drop));
        Assert.Empty(StageEntryPlan.DropRows(store, drop));
    }

    [Fact]
    public void Rewards_keep_table_order_and_the_drop_list_runs_highest_first_without_gold()
    {
        var store = StageFixture.Store();
        var drop = store.GetDropDataByID(3);
        // Row 3 lists 111, gold, 30002, 119, 30001; removing gold leaves the icons in that same
        // order.
        Assert.Equal(new[] { "Item/111", "Equipment/30002", "Item/119", "Equipment/30001" }, StageEntryPlan.RewardIcons(store, drop));

        var rows = StageEntryPlan.DropRows(store, drop);
        // The drop list is sorted by identifier downwards, which puts equipment (30002, 30001)
        // ahead of items (119, 111).
        Assert.Equal(new uint[] { 30002, 30001, 119, 111 }, rows.Select(r => r.Id).ToArray());
        Assert.NotNull(rows[0].Equipment);
        Assert.NotNull(rows[3].Item);
        // 805 is the String_ID of item 111 in the base Item table, which StageFixture does not
        // replace.
        Assert.Equal(805u, rows[3].NameId);
    }

    [Fact]
    public void Missing_drop_table_shows_nothing()
    {
        var store = StageFixture.Store();
        // No fixture drop row has ID 77; the next line passes null directly.
        Assert.Empty(StageEntryPlan.RewardIcons(store, store.GetDropDataByID(77)));
        Assert.Empty(StageEntryPlan.DropRows(store, null));
    }

    [Theory]
    [InlineData(new byte[] { 103, 101, 102 }, "Trio\r\n Hp +3 Atk +2")]
    [InlineData(new byte[] { 103, 102, 101 }, "Trio\r\n Hp +3 Atk +2")]   // the two others in either order
    [InlineData(new byte[] { 101, 103, 102 }, "Spring\r\n Atk +6")]      // another leader, another bonus
    [InlineData(new byte[] { 104, 101, 101 }, "Tide\r\n Def +4")]
    [InlineData(new byte[] { 102, 101, 103 }, "")]                      // no record for this leader
    public void Element_bonus_is_keyed_by_the_leader_and_lists_used_factors(byte[] elements, string text)
    {
        var store = StageFixture.Store();
        var buff = StageEntryPlan.CombineBuff(store, elements);
        // The text is the bonus name, a line break, then one signed entry for each factor that is
        // not Non; with no matching record it is empty, without even the line break.
        Assert.Equal(text, StageEntryPlan.BuffText(store, buff));
    }

    [Theory]
    [InlineData(1L, 2, "Chapter 1 - 2")]
    [InlineData(3L, 10, "Chapter 3 - 10")]
    public void Stage_name_reads_chapter_and_stage(long chapter, int stage, string name) =>
        Assert.Equal(name, StageEntryPlan.StageName(chapter, stage));
}
