/*
 * Tests the store's item stacks and equipment pieces: loading, adding, removing, looking up and
 * filtering them. Hold and Own replace the whole item or equipment list through the store's Init
 * methods, and Stacks turns the item list into plain pairs that can be compared in order. Elements
 * follow their own rule, since their stacks stay at zero while other stacks vanish. Looking up an
 * item by id can itself add a stack, so tests about absence read the list directly.
 */
using Game.Data;
using Game.Tests.Support;
using GameData;
using Protocol;
using InvenItemData = Protocol.InvenItemData;

namespace Game.Tests.Player;

public class InventoryTests
{
    /// <summary>
    /// These ids must exist in the test tables with fitting types: the first two are elements, and
    /// the filter tests expect 111 as upgrade material, 119 as usable and 201 as normal material.
    /// </summary>
    private const uint WaterElement = 101, FireElement = 102, Material = 111, Potion = 119, Coin = 201;
    private readonly DataManager _store = TestTables.Store();

    private void Hold(params (uint id, uint amount)[] stacks) =>
        _store.InitInvenItemData(stacks.Select(s => new Item_Response { id = s.id, amount = s.amount }));

    /// <summary>
    /// The pieces are all of kind 30001 and differ only in index; level and exp keep their
    /// defaults.
    /// </summary>
    private void Own(params uint[] equipmentIndexes) =>
        _store.InitInvenEquipmentData(equipmentIndexes.Select(i => new Equipment_Response { idx = i, id = 30001 }));

    private List<(uint, uint)> Stacks() => _store.invenitems.Select(s => (s.ItemID, s.amount)).ToList();

    [Fact]
    public void InitCopiesTheReplyInOrder()
    {
        var reply = new List<Item_Response> { new() { id = Potion, amount = 2 }, new() { id = Material, amount = 4 } };
        _store.InitInvenItemData(reply);
        // Changed after loading, so the expected 2 shows that the store made its own stack.
        reply[0].amount = 99;
        Assert.Equal([(Potion, 2u), (Material, 4u)], Stacks());
    }

    [Fact]
    public void AskingForAnItemNotHeldAddsAZeroStackThatShowsInTypeLists()
    {
        Hold((Potion, 1));
        // The lookup does not return null for an item that is not held: it appends a stack of 0
        // and returns it. The second lookup must find that same stack, not add another.
        var stack = _store.GetInvenItemDataByID(WaterElement);
        Assert.Equal(0u, stack.amount);
        Assert.Same(stack, _store.GetInvenItemDataByID(WaterElement));
        Assert.Equal([(Potion, 1u), (WaterElement, 0u)], Stacks());
        Assert.Same(stack, Assert.Single(_store.GetInvenItemsByType(ItemType.Element)));
    }

    [Theory]
    [InlineData(Potion, 3u, 5u)]
    [InlineData(Material, 2u, 2u)]
    public void AddItemGrowsOrCreatesTheStack(uint item, uint amount, uint expected)
    {
        Hold((Potion, 2));
        // Potion grows from 2 to 2 + 3 = 5, while Material is not held and gets a new stack of 2.
        _store.AddItem(item, amount);
        Assert.Equal(expected, _store.GetInvenItemDataByID(item).amount);
    }

    [Fact]
    public void AddItemOfAnUnknownItemDoesNothing()
    {
        Hold((Potion, 2));
        _store.AddItem(4444, 3);
        // Checked through the list, because a lookup by id could add the very stack whose absence
        // is tested.
        Assert.Equal([(Potion, 2u)], Stacks());
    }

    [Theory]
    [InlineData(WaterElement, 0u, true)]    // an element stays at 0
    [InlineData(Potion, 0u, false)]         // anything else goes
    [InlineData(Potion, 7u, true)]
    public void SetInvenItem(uint item, uint amount, bool kept)
    {
        Hold((WaterElement, 4), (Potion, 4));
        _store.SetInvenItem(item, amount);
        // Find is used instead of the store's lookup, which would create a missing stack and hide
        // that it was removed.
        var stack = _store.invenitems.Find(s => s.ItemID == item);
        Assert.Equal(kept, stack is not null);
        if (kept) Assert.Equal(amount, stack!.amount);
    }

    /// <summary>
    /// Taking 5 of 3 is refused as a whole, not cut down to 3. Taking all 3 leaves 0, which deletes
    /// the potion stack but keeps the element's.
    /// </summary>
    [Theory]
    [InlineData(Potion, 5u, 3u, true)]       // too few: nothing changes
    [InlineData(Potion, 2u, 1u, true)]
    [InlineData(Potion, 3u, 0u, false)]
    [InlineData(FireElement, 3u, 0u, true)]
    public void RemoveInvenItem(uint item, uint taken, uint left, bool kept)
    {
        Hold((FireElement, 3), (Potion, 3));
        _store.RemoveInvenItem(item, taken);
        var stack = _store.invenitems.Find(s => s.ItemID == item);
        Assert.Equal(kept, stack is not null);
        if (kept) Assert.Equal(left, stack!.amount);
    }

    [Fact]
    public void RemovingAnItemNotHeldAddsNothing()
    {
        Hold((Potion, 3));
        // Removal, unlike lookup, must not create an empty stack for an element that is not held.
        _store.RemoveInvenItem(WaterElement, 1);
        Assert.Equal([(Potion, 3u)], Stacks());
    }

    [Fact]
    public void ListsByType()
    {
        // The zero stack of WaterElement must still be listed among the elements, and each list
        // keeps the order in which the stacks are held.
        Hold((Potion, 1), (WaterElement, 0), (Material, 2), (FireElement, 5), (Coin, 1));
        Assert.Equal([WaterElement, FireElement], _store.GetInvenElements().Select(s => s.ItemID));
        Assert.Equal([Potion, Material, Coin], _store.GetInvenItemsWithoutElement().Select(s => s.ItemID));
        Assert.Equal([Material], _store.GetInvenItemsByType(ItemType.UpgradeMaterial).Select(s => s.ItemID));
    }

    /// <summary>
    /// A slot choice such as Neck does not apply to items and keeps them all, as None does, whereas
    /// Equip gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(ItemSortType.None, new uint[] { Potion, WaterElement, Material, Coin })]
    [InlineData(ItemSortType.Element, new uint[] { WaterElement })]
    [InlineData(ItemSortType.Neck, new uint[] { Potion, WaterElement, Material, Coin })]
    [InlineData(ItemSortType.Usable, new uint[] { Potion })]
    [InlineData(ItemSortType.NormalMaterial, new uint[] { Coin })]
    [InlineData(ItemSortType.UpgradeMaterial, new uint[] { Material })]
    [InlineData(ItemSortType.Equip, new uint[0])]
    public void ItemFilterForTheInventoryScreen(ItemSortType sort, uint[] kept)
    {
        Hold((Potion, 1), (WaterElement, 0), (Material, 2), (Coin, 1));
        var list = _store.GetInvenItemWithSort(sort);
        Assert.Equal(kept, list.Select(s => s.ItemID));
        // Even when nothing is filtered out, the result is a separate list, so a screen can
        // reorder it without disturbing the inventory.
        Assert.NotSame(_store.invenitems, list);
    }

    /// <summary>
    /// The new index is the last piece's index plus one, unless that is taken; then it is the
    /// largest plus one. For 7, 2 the candidate 3 is free and used. For 5, 9, 4 the candidate 5 is
    /// taken, so the result is 9 + 1 = 10. An empty list gives 1.
    /// </summary>
    [Theory]
    [InlineData(new uint[0], 1u)]
    [InlineData(new uint[] { 1, 2, 7 }, 8u)]
    [InlineData(new uint[] { 7, 2 }, 3u)]
    [InlineData(new uint[] { 3, 2 }, 4u)]       // last + 1 is taken: largest + 1
    [InlineData(new uint[] { 5, 9, 4 }, 10u)]
    public void AddEquipmentIndexNeverRepeatsAnOwnedIndex(uint[] owned, uint expected)
    {
        Own(owned);
        var piece = _store.AddEquipment(30002, 2, 15);
        Assert.NotNull(piece);
        Assert.Equal(expected, piece!.index);
        Assert.Same(piece, _store.invenequipments[^1]);
        Assert.Equal((30002u, 2u, 15u, false), (piece.ItemID, piece.level, piece.exp, piece.isEquipped));
        // Compares the count with the count of distinct indexes, so a repeated index anywhere in
        // the list fails.
        Assert.Equal(_store.invenequipments.Count, _store.invenequipments.Select(p => p.index).Distinct().Count());
    }

    [Fact]
    public void AddEquipmentOfAnUnknownKindDoesNothing()
    {
        Own(1);
        // An unknown kind gives null, and the one owned piece stays alone in the list.
        Assert.Null(_store.AddEquipment(12345, 0, 0));
        Assert.Single(_store.invenequipments);
    }

    [Fact]
    public void SellAndUpgradeActOnThePieceWithTheSameIndex()
    {
        Own(1, 2, 3);
        // The argument is a fresh object with only its index set, so the store has to find its own
        // piece by index, not by reference. The level goes from 0 to 1.
        _store.UpgradeEquipment(new InvenEquipmentData { index = 2 });
        Assert.Equal(1u, _store.GetInvenEquipmentByIndex(2)!.level);
        _store.SellInvenEquipment(new InvenEquipmentData { index = 2 });
        Assert.Equal([1u, 3], _store.invenequipments.Select(p => p.index));
        // Piece 2 is already gone and index 9 was never owned: both calls must pass without
        // throwing or changing the list.
        _store.SellInvenEquipment(new InvenEquipmentData { index = 2 });
        _store.UpgradeEquipment(new InvenEquipmentData { index = 9 });
        Assert.Equal(2, _store.invenequipments.Count);
    }

    [Fact]
    public void EquipmentLookupsLogTheirMisses()
    {
        Own(4);
        // The getter hands out the store's own list, not a copy, so changes made by a caller reach
        // the store.
        Assert.Same(_store.invenequipments, _store.GetInvenEquipmentDatas());
        Assert.Equal(4u, _store.GetInvenEquipmentByID(30001)!.index);
        // Opened after the successful lookups, so the captured lines belong to the two misses
        // alone.
        using var log = new LogCapture();
        Assert.Null(_store.GetInvenEquipmentByIndex(5));
        Assert.Null(_store.GetInvenEquipmentByID(30003));
        Assert.Equal(["Error: There is no inven equipment that index", "Error: There is no inven equipment that id"], log.Lines);
    }

    /// <summary>
    /// Only the three slot choices narrow the list. Choices meant for items, such as Element, and
    /// the general Equip keep each piece.
    /// </summary>
    [Theory]
    [InlineData(ItemSortType.None, new uint[] { 1, 2, 3, 4 })]
    [InlineData(ItemSortType.Neck, new uint[] { 1, 4 })]
    [InlineData(ItemSortType.Bracelet, new uint[] { 2 })]
    [InlineData(ItemSortType.EarRing, new uint[] { 3 })]
    [InlineData(ItemSortType.Element, new uint[] { 1, 2, 3, 4 })]
    [InlineData(ItemSortType.Equip, new uint[] { 1, 2, 3, 4 })]
    public void EquipmentFilterBySlot(ItemSortType sort, uint[] indexes)
    {
        // Index 4 is the same kind as index 1 but equipped, which shows that worn pieces are not
        // filtered out.
        _store.InitInvenEquipmentData(
        [
            new() { idx = 1, id = 30001 }, new() { idx = 2, id = 30002 },
            new() { idx = 3, id = 30003 }, new() { idx = 4, id = 30001, isequipped = true },
        ]);
        Assert.Equal(indexes, _store.GetInvenEquipmentWithSort(sort).Select(p => p.index));
    }
}
