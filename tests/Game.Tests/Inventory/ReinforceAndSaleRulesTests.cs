/*
 * Checks the reinforcing, selling and equipment text rules directly on an InventoryFixture's
 * store, with no server or screen. ReinforceSelection is fed one unit at a time by list position,
 * and the cost, preview level and gauge are read after the moves. SellQuote turns a stack or piece
 * into a count, a price and a question, and EquipmentLook words a piece's level and stats. Some
 * tests overwrite a table value first, so that the expected figure can be worked out by hand.
 */
using Game.Inventory;
using GameData;
using static Game.Tests.Inventory.InventoryFixture;

namespace Game.Tests.Inventory;

/// <summary>
/// SelectedUnusedMaterial puts one unit in and SelectedUsingMaterial takes one back. Both take a
/// position in their own list and return whether a unit moved.
/// </summary>
public class ReinforceSelectionTests
{
    // Class 3 needs 100, 150, 210... ; 113 feeds 50 at 1800 gold, 111 feeds 10 at 500.
    private static (InventoryFixture F, ReinforceSelection S) Open(uint kind, uint level = 0, uint exp = 0, params (uint Id, uint Amount)[] stacks)
    {
        // Stacks go in before the selection is built on the store, and their order gives the
        // positions the tests use: for (111, 9), (115, 3), position 1 is 115.
        var f = new InventoryFixture();
        foreach (var (id, n) in stacks) f.Stack(id, n);
        var piece = f.Piece(kind, level, exp: exp);
        return (f, new ReinforceSelection(f.Store, piece));
    }

    [Fact]
    public void Three_units_of_fifty_cost_5400_and_reach_level_1_with_50_over()
    {
        var (_, s) = Open(Neck3, stacks: (113, 5));
        var chains = new List<IReadOnlyList<GaugeStep>>();
        for (var i = 0; i < 3; i++)
        {
            Assert.True(s.SelectedUnusedMaterial(0));
            // Gauge describes only the latest move, so it is collected after each unit.
            chains.Add(s.Gauge);
        }
        // 3 x 1800 = 5400 gold and 3 x 50 = 150 experience; level 1 takes 100 of it, leaving 50
        // towards the next 150.
        Assert.Equal((5400u, 1u, 50u), (s.cost, s.PreviewLevel, s.PreviewExp));
        Assert.Equal(2u, s.UnusedItemDatas[0].amount);
        Assert.Equal("50 / 150", s.ExpText);
        // Half full; then to the end, back to empty and on at level 1; then on to 50 / 150.
        Assert.Equal([new GaugeStep(0.5f, 0.3f)], chains[0]);
        // The second unit fills the 100 exactly, so the run at level 1 ends at 0. The second
        // figures add up to 0.3, the same as for a move within one level.
        Assert.Equal([new GaugeStep(1f, 0.15f), new GaugeStep(0f, 0f), new GaugeStep(0f, 0.15f)], chains[1]);
        Assert.Equal([new GaugeStep(50f / 150f, 0.3f)], chains[2]);
        Assert.Equal(ReinforceVerdict.Ok, s.CanConfirm(5400));      // gold equal to the cost is enough
        Assert.Equal(ReinforceVerdict.NeedMoreGold, s.CanConfirm(5399));
        Assert.Equal((1u, 50u), (s.ResultPiece().level, s.ResultPiece().exp));
    }

    [Fact]
    public void Exact_experience_reaches_the_level_with_an_empty_gauge_and_taking_back_goes_down_again()
    {
        var (_, s) = Open(Neck3, stacks: (113, 2));
        s.SelectedUnusedMaterial(0);
        s.SelectedUnusedMaterial(0);
        Assert.Equal((1u, 0u), (s.PreviewLevel, s.PreviewExp));
        Assert.Equal(0f, s.Gauge[^1].To);
        // 100 - 50 = 50, which is below the 100 needed, so the preview falls back to level 0.
        Assert.True(s.SelectedUsingMaterial(0));
        Assert.Equal((0u, 50u, "50 / 100"), (s.PreviewLevel, s.PreviewExp, s.ExpText));
        Assert.Equal(0f, s.Gauge[0].To);                            // going down: the level fill runs to empty
    }

    [Fact]
    public void The_cap_shows_MAX_refuses_more_and_sends_experience_0()
    {
        var (_, s) = Open(Neck1, level: 4, exp: 5, stacks: [(111, 9), (115, 3)]);  // class 1: cap 5, need(4) = 170
        // 170 - 5 = 165 is missing. One unit of 115 does not cover it, as a second is still
        // accepted; after that the cap is reached.
        Assert.True(s.SelectedUnusedMaterial(1));
        Assert.True(s.SelectedUnusedMaterial(1));
        Assert.Equal((5u, "MAX", false), (s.PreviewLevel, s.ExpText, s.isCanMoreFeed));
        Assert.False(s.SelectedUnusedMaterial(0));
        // Experience beyond the cap is dropped rather than carried in the result.
        Assert.Equal((5u, 0u), (s.ResultPiece().level, s.ResultPiece().exp));
        Assert.True(s.SelectedUsingMaterial(0));                    // taking back works at the cap
        Assert.True(s.isCanMoreFeed);
    }

    [Fact]
    public void An_eleventh_kind_is_refused_and_taking_back_the_last_unit_moves_the_rest_up()
    {
        var f = new InventoryFixture();
        // Eleven kinds, 900 to 910, with three units each: one kind more than a selection takes.
        for (uint k = 0; k < 11; k++) f.Material(900 + k, 7, 3);     // 7 has no price
        var s = new ReinforceSelection(f.Store, f.Piece(Neck3));
        for (var i = 0; i < 10; i++) Assert.True(s.SelectedUnusedMaterial(i));
        Assert.False(s.SelectedUnusedMaterial(10));
        // A refused unit stays in its stack.
        Assert.Equal(3u, s.UnusedItemDatas[10].amount);
        Assert.True(s.SelectedUnusedMaterial(4));                    // more of a chosen kind still goes in
        Assert.Equal(2, s.UsingItemDatas[4].Count);

        // Kind 900 had one unit in, so its entry disappears: ten become nine, 901 moves to the
        // front and the stack is back at 3.
        Assert.True(s.SelectedUsingMaterial(0));
        Assert.Equal(9, s.UsingItemDatas.Count);
        Assert.Equal(901u, s.UsingItemDatas[0].Item.Item_ID);
        Assert.Equal(3u, s.UnusedItemDatas[0].amount);
        // Kinds without a price in the table cost nothing and cannot be applied.
        Assert.Equal(ReinforceVerdict.NothingToApply, s.CanConfirm(1_000_000));
    }

    [Fact]
    public void A_column_shorter_than_the_cap_stops_at_its_end()
    {
        var f = new InventoryFixture();
        f.Store.GetEquipmentDataByID(Neck1)!.MaxUpgrade = 99;       // the class 1 column has 5 steps
        f.Stack(115, 50);
        var s = new ReinforceSelection(f.Store, f.Piece(Neck1));
        // Results are ignored because units offered after the cap are refused; ten calls are
        // simply enough to reach it.
        for (var i = 0; i < 10; i++) s.SelectedUnusedMaterial(0);
        Assert.Equal((5u, "MAX"), (s.PreviewLevel, s.ExpText));
        // The cap is the smaller of the table's limit and the number of steps in the column: 99
        // against 5 gives 5.
        Assert.Equal(5u, EquipmentFormulas.Cap(99, EquipmentFormulas.NeedColumn(f.Store.upgradedatas, 1)));
    }
}

public class SaleAndLookTests
{
    [Fact]
    public void A_stack_of_5_at_30_reads_30_then_150_and_a_stack_of_1_has_no_slider()
    {
        var f = new InventoryFixture();
        f.Store.GetItemDataByID(121)!.Item_Sell_Price = 30;
        var q = SellQuote.ForItem(f.Store, f.Stack(121, 5));
        Assert.True(q.ShowSlider);
        Assert.Equal((1u, 30ul), (q.sellcount, q.Price));
        // 5 x 30 = 150; the quote is updated in place.
        q.SliderValueChanged(5);
        Assert.Equal((5u, 150ul), (q.sellcount, q.Price));
        Assert.Contains("150", q.Text());
        q.SliderValueChanged(9);                                    // never past the stack
        Assert.Equal(5u, q.sellcount);
        Assert.False(SellQuote.ForItem(f.Store, f.Stack(119, 1)).ShowSlider);
        Assert.False(SellQuote.CanSell(new Protocol.InvenItemData { ItemID = 201 }));
    }

    [Fact]
    public void A_plus_3_piece_reads_its_grade_name_and_stat_line()
    {
        var f = new InventoryFixture();
        var kind = f.Store.GetEquipmentDataByID(Neck1)!;
        (kind.BaseOptionValue, kind.RankUpValue, kind.OptionType) = (10, 4, Status.Hp);
        var name = f.Store.GetString(kind.String_ID);
        Assert.Equal("+3", EquipmentLook.Grade(3));
        // Level 0 has no grade text at all, so callers never show "+0".
        Assert.Null(EquipmentLook.Grade(0));
        Assert.Equal(name + " +3", EquipmentLook.Name(f.Store, kind, 3));
        Assert.Equal(name, EquipmentLook.Name(f.Store, kind, 0));
        // 10 + 3 × 4 = 22 points of the option; a wearer's hit points count ten to the point.
        Assert.Equal("When worn: HP +220", EquipmentLook.StatLine(f.Store, kind, 3));
        // With this option the description is only the sub string and two line breaks, with no
        // figure for the three levels.
        kind.OptionType = Status.Spd;
        Assert.Equal(f.Store.GetString(kind.String_Sub_ID) + "\n\n", EquipmentLook.Description(f.Store, kind, 3));
    }

    /// <summary>
    /// Compares the displayed figure with the familiar's own status calculation, once per slot and
    /// including a piece at level 0, so the two cannot drift apart unnoticed.
    /// </summary>
    [Theory]
    [InlineData(Neck1, 2u)]
    [InlineData(Bracelet1, 3u)]
    [InlineData(Earring1, 0u)]
    public void A_piece_reads_the_figure_the_familiar_wearing_it_gains(uint kindId, uint level)
    {
        var f = new InventoryFixture();
        var kind = f.Store.GetEquipmentDataByID(kindId)!;
        var piece = f.Piece(kindId, level, worn: true);
        var familiar = f.Familiar(10008, 5);
        // The piece is already flagged as worn; the familiar's matching index completes the link,
        // without which the status would not include it.
        switch (kind.type)
        {
            case EquipmentType.Neck: familiar.neckindex = piece.index; break;
            case EquipmentType.Bracelet: familiar.braceletindex = piece.index; break;
            default: familiar.earringindex = piece.index; break;
        }
        // Both statuses are taken at level 5, so their difference is the equipment's share alone.
        var with = f.Store.GetOwnFamiliarCalcLevelStatusForInfo(familiar.index, 5);
        var bare = f.Store.GetOwnFamiliarCalcLevelStatusWithoutEquipment(familiar.index, 5);
        // Only the stat the piece raises is compared; options other than Hp and Def are read as
        // attack.
        long gained = kind.OptionType switch { Status.Hp => with.Max_Hp - bare.Max_Hp, Status.Def => with.Def - bare.Def, _ => with.Atk - bare.Atk };
        Assert.Equal(gained, EquipmentLook.WearerValue(kind, level));
        Assert.EndsWith("+" + gained, EquipmentLook.StatLine(f.Store, kind, level));
    }

    [Theory]
    [InlineData("En", 121u, 3u, "Sell {0} × 3?\nSell price: {1} gold")]
    [InlineData("Kr", 121u, 3u, "{0} 3개 판매할까요?\n판매 가격: {1}골드")]
    public void The_sale_question_is_one_sentence_with_a_grouped_price(string language, uint item, uint count, string pattern)
    {
        var f = new InventoryFixture(language);
        // 3 x 1200 = 3600 passes a thousand, so the grouping comma shows.
        f.Store.GetItemDataByID(item)!.Item_Sell_Price = 1200;
        var q = SellQuote.ForItem(f.Store, f.Stack(item, 5));
        q.SliderValueChanged(count);
        var name = f.Store.GetString(f.Store.GetItemDataByID(item)!.String_ID);
        // Korean marks the object with a particle that depends on how the name ends, so it is
        // joined to the name before the pattern is filled.
        if (language == "Kr") name = Game.App.StringUtil.AddGyeokjosaInKorean(name, Game.App.GyeokjosaType.Eul_Leul);
        Assert.Equal(string.Format(pattern, name, "3,600"), q.Text());
        var piece = SellQuote.ForEquipment(f.Store, f.Piece(Neck1));
        // The comparison is case-sensitive: a capitalised "Gold" is ruled out, while the
        // lower-case word in the English price line is allowed.
        Assert.DoesNotContain("Gold", piece.Text());
        Assert.Contains(language == "En" ? "Sell price: 300 gold" : "판매 가격: 300골드", piece.Text());
    }
}
