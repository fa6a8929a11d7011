/*
 * Checks the inventory's rules on models and lists, without a screen or a server.
 * InventoryListTests covers which stacks, pieces and familiars each view shows and in what order.
 * BulkSelectionTests covers choosing pieces to sell or decompose, by rule or by touch, and how the
 * selection mode begins and ends. Both use InventoryFixture, which loads the shipped tables and
 * empties the player's holdings, so a test sees just what it adds.
 */
using Game.Data;
using Game.Inventory;
using GameData;
using Protocol;
using static Game.Tests.Inventory.InventoryFixture;

namespace Game.Tests.Inventory;

public class InventoryListTests
{
    // 101 water crystal (element), 119 cake (usable), 121 material (ETC), 111 forge stone (upgrade material).
    // No view lists an empty stack, the element crystal the working copy keeps at 0 included.
    public static TheoryData<ItemSortType, string, string> Views => new()
    {
        { ItemSortType.None, "102x3", "119x2,121x4,111x1" },
        { ItemSortType.Element, "102x3", "" },
        { ItemSortType.Usable, "", "119x2" },
        { ItemSortType.NormalMaterial, "", "121x4" },
        { ItemSortType.UpgradeMaterial, "", "111x1" },
        { ItemSortType.Neck, "", "" },
        { ItemSortType.Equip, "", "" },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Each_view_lists_its_stacks_in_stored_order_and_none_that_is_empty(ItemSortType sort, string elements, string others)
    {
        var f = new InventoryFixture();
        // Three of the seven stacks are empty: 101, 120 and 112. The rest keep this order within
        // their group, so the unfiltered view gives 102x3 as elements and 119x2, 121x4, 111x1 as
        // the others.
        foreach (var (id, n) in new (uint, uint)[] { (101, 0), (119, 2), (120, 0), (102, 3), (121, 4), (111, 1), (112, 0) }) f.Stack(id, n);
        var plan = InventoryLists.ItemTab(f.Store, sort);
        static string Text(IEnumerable<Protocol.InvenItemData> s) => string.Join(",", s.Select(x => $"{x.ItemID}x{x.amount}"));
        Assert.Equal(elements, Text(plan.Elements));
        Assert.Equal(others, Text(plan.Others));
    }

    [Fact]
    public void Worn_equipment_is_never_listed_and_a_part_filter_keeps_its_part()
    {
        var f = new InventoryFixture();
        var neck = f.Piece(Neck1);
        f.Piece(Neck2, worn: true);
        var slotOnly = f.Piece(Neck3);
        // A piece can count as worn in two ways: by its own flag or by a familiar's slot naming
        // its index. This one has only the second.
        f.Familiar(10008).neckindex = slotOnly.index;      // named by a slot although its flag says free
        var bracelet = f.Piece(Bracelet1);

        // The slot-only piece is left out of this comparison. The next line shows that the item
        // tab goes by the flag and still lists it, while the chooser further down also looks at
        // the slots and drops it.
        Assert.Equal([neck, bracelet], InventoryLists.ItemTab(f.Store, ItemSortType.None).Equipment.Where(p => p != slotOnly));
        Assert.Equal([neck, slotOnly], InventoryLists.ItemTab(f.Store, ItemSortType.Neck).Equipment);
        Assert.False(InventoryLists.ItemTab(f.Store, ItemSortType.Neck).ShowOthers);
        // The chooser never offers a piece some familiar wears.
        Assert.Equal([neck], InventoryLists.Equipable(f.Store, ItemSortType.Neck));
        Assert.Empty(InventoryLists.Equipable(f.Store, ItemSortType.EarRing));
    }

    [Theory]
    [InlineData(3, 0, 1, 2)]   // from the first: next 1, previous wraps to the last
    [InlineData(3, 2, 0, 1)]   // from the last: next wraps to the first
    [InlineData(1, 0, 0, 0)]   // one familiar: both yield it
    [InlineData(3, -1, 0, 2)]  // one not in the list: the first and the last
    public void Next_and_previous_wrap_around(int count, int from, int next, int previous)
    {
        // Every familiar here is of the same species, so the test compares references: equal
        // contents would not tell which one was returned.
        var f = new InventoryFixture();
        var order = Enumerable.Range(0, count).Select(_ => f.Familiar(10008)).ToList();
        var start = from < 0 ? new Own_Familiar_Data() : order[from];
        Assert.Same(order[next], InventoryLists.Next(order, start));
        Assert.Same(order[previous], InventoryLists.Previous(order, start));
    }

    [Fact]
    public void The_fire_view_keeps_fire_familiars_in_stored_order()
    {
        var f = new InventoryFixture();
        // The two fire familiars are added in reverse table order, with levels 3 and then 7.
        // Sorting by table or by descending level would swap them, so the expected a, b can only
        // be the stored order.
        var fire = f.Store.familiars.Where(x => x.Element_ID == 102).Take(2).ToList();
        var water = f.Store.familiars.First(x => x.Element_ID == 101);
        var a = f.Familiar(fire[1].Familiar_ID, 3);
        f.Familiar(water.Familiar_ID, 9);
        var b = f.Familiar(fire[0].Familiar_ID, 7);
        var model = new InventoryModel(f.Store, new InventoryViewChoice());
        model.FamiliarSortWithvalue((int)FamiliarSortType.FireElement);
        Assert.Equal([a, b], model.FamiliarList);
        model.FamiliarSortWithvalue((int)FamiliarSortType.Level);
        // The level view is not limited to fire: the water familiar returns at the front, as
        // levels run from high to low.
        Assert.Equal([9, 7, 3], model.FamiliarList.Select(x => (int)x.Lv));
    }
}

/// <summary>
/// A BulkRule's values are, in order, the part (0 for any), the star choice and the highest level
/// accepted. A match replaces the checked pieces and returns a confirmation, or null when nothing
/// fits.
/// </summary>
public class BulkSelectionTests
{
    /// <summary>
    /// Selection starts on an empty inventory and the tests add pieces afterwards, so the rule has
    /// to look at the store when it is applied, not when the mode was entered.
    /// </summary>
    private static (InventoryFixture F, InventoryModel M) Selecting(int mode)
    {
        var f = new InventoryFixture();
        var m = new InventoryModel(f.Store, new InventoryViewChoice());
        m.EnterSelection(mode);
        return (f, m);
    }

    /// <summary>
    /// The choice counts from 0 and classes from 1, so choice 1 accepts classes 1 and 2. Choice 3
    /// accepts up to 4, which covers all three pieces.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]            // one star only
    [InlineData(1, "1,2")]
    [InlineData(3, "1,2,3")]        // at most four stars keeps every class
    public void Star_choice_keeps_classes_up_to_one_more_than_the_choice(int star, string classes)
    {
        var (f, m) = Selecting(InventoryModel.Decomposing);
        foreach (var k in new[] { Neck3, Neck1, Neck2 }) f.Piece(k);
        var confirm = m.SetEquipmentBySetting(new BulkRule(0, star, 99));
        Assert.NotNull(confirm);
        Assert.Equal(classes, string.Join(",", confirm!.Pieces.Select(p => f.Store.GetEquipmentDataByID(p.ItemID)!.Item_Class).Order()));
        Assert.Equal("STR_DECOMPOSITION_ALL_CONFIRM", confirm.TextKey);
    }

    [Fact]
    public void A_rule_never_takes_worn_or_locked_pieces_and_one_that_matches_nothing_leaves_the_list_empty()
    {
        var (f, m) = Selecting(InventoryModel.Selling);
        var free = f.Piece(Neck1, level: 2);
        // This piece and the locked one are at level 0 and fit both rules below in part, class and
        // level. Only being worn or locked keeps them out.
        f.Piece(Neck1, worn: true);
        f.Piece(Neck1, locked: true);
        // Class and level would pass the first rule; its part value 1 is what excludes the
        // bracelet.
        f.Piece(Bracelet1, level: 1);

        var confirm = m.SetEquipmentBySetting(new BulkRule(1, 0, 5));
        Assert.Equal([free], confirm!.Pieces);
        Assert.Equal("STR_SELL_ALL_CONFIRM", confirm.TextKey);

        // Level 0 when every piece is at least +1: nothing, and the earlier match is gone.
        Assert.Null(m.SetEquipmentBySetting(new BulkRule(0, 3, 0)));
        Assert.Equal(0, m.equip_check_list.Count);
    }

    [Fact]
    public void A_piece_is_never_held_twice_however_it_was_checked()
    {
        var (f, m) = Selecting(InventoryModel.Selling);
        var a = f.Piece(Neck1);
        var b = f.Piece(Earring1);
        // Both pieces are at level 0 and class 1, so the rule takes a and then b. Unchecking and
        // rechecking a moves it to the end, hence b, a below.
        m.SetEquipmentBySetting(new BulkRule(0, 0, 0));
        Assert.False(m.equip_check_list.Add(a));                    // the rule filled it without check marks
        Assert.False(m.ToggleCheck(a));                             // touching a held piece unchecks it
        Assert.True(m.ToggleCheck(a));
        Assert.Equal([b, a], m.equip_check_list.Pieces);
        Assert.Equal(2, m.SetEquipmentByCheck()!.Pieces.Select(p => p.index).Distinct().Count());
    }

    [Fact]
    public void Confirming_with_nothing_checked_asks_nothing_and_leaving_resets_the_mode()
    {
        var (f, m) = Selecting(InventoryModel.Decomposing);
        var p = f.Piece(Neck3);
        // A null confirmation does not end the selection: after the reset a piece can still be
        // checked in the same mode.
        Assert.Null(m.SetEquipmentByCheck());
        m.ResetItemInven();
        Assert.True(m.ToggleCheck(p));
        var confirm = m.SetEquipmentByCheck()!;
        Assert.True(confirm.NeedsGradeWarning);
        Assert.Equal(3, confirm.BestClass);

        // Reopening has to clear the check state, the mode and the held pieces together. A piece
        // left over would be part of the next sale without the player having chosen it.
        m.Open();                                                   // closed in selection mode and reopened
        Assert.Equal((false, InventoryModel.Browsing, 0), (m.checkstate, m.inven_state, m.equip_check_list.Count));
        m.EnterSelection(InventoryModel.Selling);
        Assert.Equal(0, m.equip_check_list.Count);
        Assert.Equal(ItemSortType.Equip, m.Itemsorttype);
    }

    [Fact]
    public void The_players_filter_survives_selection_and_reopening()
    {
        var f = new InventoryFixture();
        // The choice object outlives the model: the second model is new and knows the filters only
        // through it.
        var choice = new InventoryViewChoice();
        var m = new InventoryModel(f.Store, choice);
        m.ItemSortWithvalue((int)ItemSortType.Usable);
        m.FamiliarSortWithvalue((int)FamiliarSortType.HP);
        // Entering selection switches the model to the Equip view. That must not be written into
        // the shared choice, or the player's Usable filter would be lost.
        m.EnterSelection(InventoryModel.Selling);
        m.OnBtnCancel();
        var again = new InventoryModel(f.Store, choice);
        again.Open();
        Assert.Equal((ItemSortType.Usable, FamiliarSortType.HP), (again.Itemsorttype, again.Famisorttype));
        m.ItemSortWithvalue((int)ItemSortType.Equip);               // the program's own value is not offered
        Assert.Equal(ItemSortType.Usable, choice.ItemSort);
    }

    /// <summary>
    /// Surrounding spaces are accepted, but signs, exponents and empty text are not. The last value
    /// is above 4294967295, the largest uint, and has to be refused rather than wrapped to a small
    /// level.
    /// </summary>
    [Theory]
    [InlineData("0", true, 0u)]
    [InlineData(" 12 ", true, 12u)]
    [InlineData("999", true, 999u)]
    [InlineData("", false, 0u)]
    [InlineData("-1", false, 0u)]
    [InlineData("1e3", false, 0u)]
    [InlineData("٣", false, 0u)]                // a digit of another script
    [InlineData("99999999999", false, 0u)]
    public void The_level_text_is_a_whole_number_or_refused(string text, bool ok, uint level)
    {
        Assert.Equal(ok, BulkRule.TryParseLevel(text, out var parsed));
        // The parsed level is compared only on success, so callers should not rely on its value
        // after a refusal.
        if (ok) Assert.Equal(level, parsed);
    }
}
