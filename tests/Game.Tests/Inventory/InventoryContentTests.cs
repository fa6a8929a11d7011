/*
 * Runs consistency checks over the equipment, upgrade, decomposition and item tables that
 * InventoryFixture loads, then feeds XMLLoader a bad row from memory to see it refused. Failure
 * messages name the row at fault.
 */
using GameData;

namespace Game.Tests.Inventory;

/// <summary>The shipped equipment, upgrade and decomposition tables agree with each other and with the loader.</summary>
public class InventoryContentTests
{
    [Fact]
    public void Every_piece_has_a_defined_class_a_decomposition_row_and_a_full_experience_column()
    {
        var store = new InventoryFixture().Store;
        Assert.NotEmpty(store.equipments);
        foreach (var e in store.equipments)
        {
            // IsDefined alone would let 0 through if the enum has such a member, so the lower
            // bound is checked as well.
            Assert.True(Enum.IsDefined((ItemClass)e.Item_Class) && e.Item_Class >= 1, $"{e.Equip_ID}: class {e.Item_Class}");
            Assert.Contains(store.equipment_decompositions, d => d.Rank == e.Item_Class);
            var column = EquipmentFormulas.NeedColumn(store.upgradedatas, e.Item_Class);
            // Each level needs its own step: a piece with cap 5 needs at least five entries, or
            // its last upgrades would have no cost.
            Assert.True(column.Count >= e.MaxUpgrade, $"{e.Equip_ID}: {column.Count} steps for cap {e.MaxUpgrade}");
            Assert.True(e.Sell_Price > 0, $"{e.Equip_ID} sells for nothing");
        }
        // Every upgrade material has a price, so any selection of them can be applied.
        foreach (var m in store.items.Where(i => i.Item_Type == ItemType.UpgradeMaterial))
            Assert.True(EquipmentFormulas.UnitPrice(m.Option_value) > 0, $"{m.Item_ID} feeds {m.Option_value}");
    }

    [Fact]
    public void The_loader_refuses_a_class_that_is_not_defined()
    {
        var source = new MemoryResourceSource();
        // The row is filled in except that Item_Class is 4, the value the loader must reject.
        source.AddTable(TableResources.Equipment, """
            <?xml version="1.0" encoding="utf-8"?>
            <T><Row Item_ID="30001" String_ID="1" String_Sub_ID="2" Item_Class="4" Item_Type="1" Icon_Path="x" Item_Base_Option_type_1="Def" Base_Value_1="3" Rank_Up_Value="1" Max_Upgrade="5" Item_buy_Price="1" Item_Sell_Price="1" /></T>
            """);
        Assert.Throws<TableLoadException>(() => new XMLLoader(source).LoadEquipment_Data(TableResources.Equipment));
    }
}
